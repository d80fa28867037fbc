namespace LapRacer.Net;

/// <summary>
/// Marks a component method that other players may run through <see cref="NetView.RPC"/>. Names come from the
/// network, so only marked methods answer them: no peer or server reaches any other method of a networked object.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NetRpcAttribute : Attribute;
