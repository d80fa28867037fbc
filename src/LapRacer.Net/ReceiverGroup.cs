namespace LapRacer.Net;

/// <summary>Who receives a raised event.</summary>
public enum ReceiverGroup : byte { Others, All, MasterClient }
