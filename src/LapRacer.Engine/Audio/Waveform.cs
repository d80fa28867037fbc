/*
 * Selects the curve Synth.Wave computes.
 */
namespace LapRacer.Engine;

/// <summary>
/// Values without their own case in Synth.Wave come out as sine.
/// </summary>
public enum Waveform { Sine, Square, Triangle, Sawtooth }
