using LapRacer.Engine;

namespace LapRacer.Game.Menus;

/// <summary>On the logo's last state: when the animation leaves it, tells the splash on the animated object's root.</summary>
public class ActivateGameLogoSMB : StateMachineBehaviour
{
    public IActivateGameLogo? iActivateGameLogo;

    public override void OnStateExit(Animator animator)
    {
        iActivateGameLogo = animator.transform.root.gameObject.GetComponent<IActivateGameLogo>();
        iActivateGameLogo?.ActivateGameLogo();
    }
}
