using LapRacer.Engine;
using LapRacer.Game.Kit;

namespace LapRacer.Game.Menus;

/// <summary>Plays the interface sounds by name through one source; a new sound cuts off the one playing.</summary>
public class AudioManager : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? clickNormal, clickConfirm, clickCancel, clickToggle, clipError, clipPurchase, chatNotification;

    /// <summary>Names are compared exactly, case included; any other name plays the normal click.</summary>
    public void PlayClip(string clipName)
    {
        if (audioSource is null) return;
        audioSource.clip = ClipFor(clipName);
        audioSource.Play();
    }

    public AudioClip? ClipFor(string clipName) => clipName switch
    {
        ClipNames.Confirm => clickConfirm,
        ClipNames.CLickCancel => clickCancel,
        ClipNames.Toggle => clickToggle,
        ClipNames.Error => clipError,
        ClipNames.Purchase => clipPurchase,
        ClipNames.Chat => chatNotification,
        _ => clickNormal,
    };
}
