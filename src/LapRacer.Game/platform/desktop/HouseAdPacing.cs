using LapRacer.Engine;
using LapRacer.Game.Race;

namespace LapRacer.Game.Platform.Desktop;

/// <summary>
/// The frequency cap of the house-ad networks, shared by both, as a real network applies one: at most one
/// interstitial per <see cref="capSeconds"/> of play, none on the first pause of a session and never on two
/// pauses in a row. A request made while an offline race runs can only be the pause's. Rewarded ads are not
/// capped: the player asked for them. A cap of 0 turns it off.
/// </summary>
public sealed class HouseAdPacing : Behaviour
{
    public float capSeconds = AdSettings.DefaultCapSeconds;

    // Seconds of play (time running, not a paused race) since the last interstitial; none yet counts as long ago.
    double playSinceShown = double.PositiveInfinity;
    bool racing, paused;
    int pauses;
    // Whether the last finished pause had an ad, whether this one has, and whether this one may (decided as it began).
    bool lastPauseHadAd, adThisPause, pauseMayShow;

    /// <summary>The pacing of the networks on <paramref name="owner"/>, made on first use.</summary>
    public static HouseAdPacing On(GameObject owner, float capSeconds)
    {
        if (owner.GetComponent<HouseAdPacing>() is { } pacing) return pacing;
        pacing = owner.AddComponent<HouseAdPacing>();
        pacing.capSeconds = capSeconds;
        return pacing;
    }

    /// <summary>Whether an interstitial may be shown now; asking does not count as a show.</summary>
    public bool AllowsInterstitial()
    {
        if (capSeconds <= 0) return true;
        if (playSinceShown < capSeconds) return false;
        if (!racing) return true;
        // Pausing asks just before it raises the pause; a request inside the pause is a network's fallback for it.
        return paused ? pauseMayShow && !adThisPause : pauses > 0 && !lastPauseHadAd;
    }

    /// <summary>An interstitial has opened.</summary>
    public void Shown()
    {
        playSinceShown = 0;
        if (racing) adThisPause = true;
    }

    public override void OnEnable()
    {
        SceneManager.sceneLoaded += OnSceneLoaded;
        ListenToRace();
    }

    public override void OnDisable()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        StopListening();
    }

    // Each race scene has race events of its own, so the pacing listens again whenever a scene has loaded.
    void ListenToRace()
    {
        StopListening();
        EventManager.OnGameStartEvent += OnRaceStart;
        EventManager.OnGameFinishEvent += OnRaceOver;
        EventManager.OnGamePauseEvent += OnPause;
        EventManager.OnGameResumeEvent += OnResume;
    }

    void StopListening()
    {
        EventManager.OnGameStartEvent -= OnRaceStart;
        EventManager.OnGameFinishEvent -= OnRaceOver;
        EventManager.OnGamePauseEvent -= OnPause;
        EventManager.OnGameResumeEvent -= OnResume;
    }

    public override void Update()
    {
        if (Time.timeScale > 0) playSinceShown += Time.unscaledDeltaTime;
    }

    void OnRaceStart(int laps, int players)
    {
        racing = true;
        adThisPause = false;
    }

    void OnRaceOver() => racing = false;

    // A race left from its pause menu never resumes nor finishes.
    void OnSceneLoaded(Scene scene)
    {
        OnResume();
        racing = false;
        ListenToRace();
    }

    void OnPause()
    {
        if (!racing || paused) return;
        paused = true;
        pauseMayShow = pauses > 0 && !lastPauseHadAd;
        pauses++;
    }

    void OnResume()
    {
        if (!paused) return;
        paused = false;
        lastPauseHadAd = adThisPause;
        adThisPause = false;
    }
}
