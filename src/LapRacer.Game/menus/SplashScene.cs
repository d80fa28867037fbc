/*
 * Builds the splash scene's object tree in code and wires it to the SplashScreen that runs it.
 * Build makes one canvas, puts SplashScreen and LoadingScreenManager on it, and gives SplashScreen
 * its references to a logo and a loading panel, each with its own Animator. The animators only
 * pose their objects through sample callbacks; SplashScreen sets the logo's triggers and later
 * swaps the logo for the panel. The logo has to be complete before its animator is made, because
 * the animator captures the logo's graphics at that moment.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Menus;

/// <summary>
/// The first scene: the maker's logo fades in, holds, fades out, then the loading panel's car drives while the
/// menu is loaded. The logo's graph: Hidden --PlayLogo--> LogoIn --> LogoShown --DisableLogo--> LogoOut --> Done;
/// leaving LogoOut tells the splash that the logo is done.
/// </summary>
public static class SplashScene
{
    public const string Path = "scenes/Splash.scene";
    public const string Name = "Splash";
    public const float LogoInSeconds = 0.8f, LogoOutSeconds = 0.6f;
    /// <summary>The logo animator's states while the logo stands and while it leaves.</summary>
    public const string LogoShown = "LogoShown", LogoOut = "LogoOut";

    public static void Build(Scene scene)
    {
        var canvas = UiBuilder.Canvas("Splash");
        var root = canvas.transform;
        var back = UiBuilder.Image(root, "Background", new Color(0.05f, 0.06f, 0.09f));
        back.rectTransform.Stretch();

        var splash = canvas.gameObject.AddComponent<SplashScreen>();
        splash.loadingScreenManager = canvas.gameObject.AddComponent<LoadingScreenManager>();

        var logo = Logo(root);
        splash.companyLogo = logo.gameObject;
        splash.logoAnimator = LogoAnimator(logo);

        var panel = UiBuilder.Node(root, "LoadingCarPanel", Vector2.Zero);
        panel.Stretch();
        splash.loadingCarPanel = panel.gameObject;
        splash.loadingScreenAnimator = LoadingAnimator(panel);
        // Stays hidden until SplashScreen.ActivateGameLogo shows it, so the car and the logo are
        // not on screen together.
        panel.gameObject.SetActive(false);
    }

    static RectTransform Logo(Transform parent)
    {
        var logo = UiBuilder.Node(parent, "CompanyLogo", new Vector2(620, 300));
        logo.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(620, 300));
        var badge = UiBuilder.Image(logo, "Badge", new Color(0.98f, 0.58f, 0.1f), new Vector2(150, 150));
        badge.rectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(150, 150));
        badge.cornerRadius = 30;
        // A chequered flag on the badge.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 5; x++)
            {
                var cell = UiBuilder.Image(badge.transform, $"Cell{x}{y}", (x + y) % 2 == 0 ? Color.white : new Color(0.1f, 0.1f, 0.12f), new Vector2(20, 20));
                // Five columns of 20 fill 100 of the badge's 150 width, leaving 25 at each side;
                // four rows fill 80 of its height, leaving 35.
                cell.rectTransform.Place(Vector2.Zero, new Vector2(25 + x * 20, 35 + y * 20), new Vector2(20, 20));
            }
        var name = UiBuilder.Text(logo, "StudioName", "<b>PITLANE</b> GAMES", 56, TextAnchor.MiddleCenter, new Vector2(620, 80));
        name.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(620, 80));
        var tagline = UiBuilder.Text(logo, "Presents", "presents", 26, TextAnchor.MiddleCenter, new Vector2(620, 40));
        tagline.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(620, 40));
        tagline.color = new Color(0.68f, 0.72f, 0.8f);
        return logo;
    }

    static Animator LogoAnimator(RectTransform logo)
    {
        // Keeps each graphic's built colour as the reference for fading. A graphic added to the
        // logo after this line would not fade with it.
        var graphics = logo.GetComponentsInChildren<Graphic>(true).Select(g => (g, g.color)).ToArray();
        // Fades the logo and lifts it into place by `rise` units.
        void Show(float alpha, float rise)
        {
            // Scales the captured alpha, not the current one, so repeated samples don't compound
            // and a fade to 0 can be undone.
            foreach (var (g, c) in graphics) g.color = c.WithAlpha(c.a * alpha);
            // The -20 repeats the resting height given in Logo; change both together or the logo
            // rests elsewhere once sampled.
            logo.anchoredPosition = new Vector2(0, -20 + rise);
        }
        var animator = logo.gameObject.AddComponent<Animator>();
        var hidden = animator.AddState("Hidden", sample: _ => Show(0, 30));
        // Height runs from 10 to the resting -20 as alpha rises from 0 to 1.
        var logoIn = animator.AddState("LogoIn", LogoInSeconds, sample: t => Show(Smooth(t), 30 * (1 - Smooth(t))));
        // Loops so that the logo stands until the DisableLogo trigger, however long SplashScreen
        // waits.
        var shown = animator.AddState(LogoShown, 1, loop: true, sample: _ => Show(1, 0));
        var logoOut = animator.AddState(LogoOut, LogoOutSeconds, sample: t => Show(1 - Smooth(t), 0));
        var done = animator.AddState("Done", sample: _ => Show(0, 0));
        hidden.AddTransition(logoIn, SplashScreen.playLogoAnim);
        logoIn.AddTransition(shown);
        shown.AddTransition(logoOut, SplashScreen.disableLogoAnim);
        logoOut.AddTransition(done);
        logoOut.AddBehaviour(new ActivateGameLogoSMB());
        return animator;
    }

    static Animator LoadingAnimator(RectTransform panel)
    {
        var road = UiBuilder.Image(panel, "Road", new Color(0.18f, 0.19f, 0.23f), new Vector2(760, 14));
        road.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 52), new Vector2(760, 14));
        road.cornerRadius = 7;
        var car = UiBuilder.Image(panel, "LoadingCar", Color.white, new Vector2(200, 100));
        car.sprite = MenuPictures.CarPicture(1, 0, 200);
        car.preserveAspect = true;
        car.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-300, 0), new Vector2(200, 100));
        var text = UiBuilder.Text(panel, "LoadingText", "Loading...", 34, TextAnchor.MiddleCenter, new Vector2(500, 50));
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(500, 50));
        var animator = panel.gameObject.AddComponent<Animator>();
        // Six whole sine waves per pass bring the bounce back to 0 at the loop's end, so only x
        // jumps, from 300 to -300. At t = 0.5 the car is at (0, 0).
        animator.AddState("Drive", 2.2f, loop: true, sample: t =>
            car.rectTransform.anchoredPosition = new Vector2(-300 + 600 * t, MathF.Sin(t * MathF.Tau * 6) * 2));
        // Off until ActivateGameLogo enables it, after showing the panel.
        animator.enabled = false;
        return animator;
    }

    /// <summary>
    /// Eases 0 to 1 with no speed at either end: 0.25 gives about 0.16, 0.5 gives 0.5. Expects t
    /// within 0 to 1.
    /// </summary>
    static float Smooth(float t) => t * t * (3 - 2 * t);
}
