/*
 * Times the splash with two coroutines: Start triggers the logo in and later out, and
 * ActivateGameLogo, called once the logo has left, shows the loading panel and starts the delayed
 * menu load.
 */
using System.Collections;
using LapRacer.Engine;

namespace LapRacer.Game.Menus;

/// <summary>Plays the maker's logo, then the loading panel, then loads the menu.</summary>
public class SplashScreen : Behaviour, IActivateGameLogo
{
    public const string MenuScene = "Main Menu";
    /// <summary>
    /// Counted from the PlayLogo trigger, so it includes the 0.8 s fade-in and leaves about 2.2 s
    /// at full strength.
    /// </summary>
    public const float LogoSeconds = 3f;
    /// <summary>
    /// One and a half passes of the car's 2.2 s drive.
    /// </summary>
    public const float LoadingSeconds = 3.3f;

    public LoadingScreenManager? loadingScreenManager;
    public Animator? loadingScreenAnimator;
    public Animator? logoAnimator;
    public GameObject? loadingCarPanel;
    public GameObject? companyLogo;

    public const string playLogoAnim = "PlayLogo";
    public const string disableLogoAnim = "DisableLogo";

    public override void Start() => StartCoroutine(PlayLogo());

    IEnumerator PlayLogo()
    {
        logoAnimator?.SetTrigger(playLogoAnim);
        yield return Wait.Seconds(LogoSeconds);
        logoAnimator?.SetTrigger(disableLogoAnim);
    }

    public void ActivateGameLogo()
    {
        companyLogo?.SetActive(false);
        loadingCarPanel?.SetActive(true);
        if (loadingScreenAnimator is not null) loadingScreenAnimator.enabled = true;
        StartCoroutine(LoadScene());
    }

    IEnumerator LoadScene()
    {
        yield return Wait.Seconds(LoadingSeconds);
        if (loadingScreenManager is not null) loadingScreenManager.LoadScene(MenuScene);
        else SceneManager.LoadScene(MenuScene);
    }
}
