/*
 * Sets a raised event's receivers and caching: by default others, uncached.
 */
namespace LapRacer.Net;

public sealed class RaiseEventOptions
{
    public ReceiverGroup Receivers { get; set; } = ReceiverGroup.Others;
    public EventCaching CachingOption { get; set; } = EventCaching.DoNotCache;
}
