using LapRacer.Engine;

namespace LapRacer.Game.Online;

/// <summary>A notice that hides itself a few seconds after it is shown, so a racer never has to reach for it.</summary>
public class TimedNotice : Behaviour
{
    public float seconds = 4f;

    public override void OnEnable()
    {
        CancelInvoke();
        Invoke(() => gameObject.SetActive(false), seconds);
    }
}
