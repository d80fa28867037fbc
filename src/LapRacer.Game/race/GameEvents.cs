using LapRacer.Engine;

namespace LapRacer.Game.Race;

/// <summary>
/// The two event slots that are not a race's: the garage's coin refresh and the ads' banner hiding, whose
/// subscribers outlive a race. One set per host, behind <see cref="EventManager"/>.
/// </summary>
public sealed class GameEvents
{
    public EventManager.GameControlDelegate? onUpdateUserCoins;
    public EventManager.AdsEvents? onHideBanner;

    public static GameEvents Current
    {
        get
        {
            if (GameHost.Current.Services.Get<GameEvents>() is { } events) return events;
            GameHost.Current.Services.Set(events = new GameEvents());
            return events;
        }
    }
}
