namespace LapRacer.Engine;

/// <summary>What a camera fills its view with before drawing: the sky gradient or a flat colour.</summary>
public enum CameraClearFlags { Skybox, SolidColor }
