using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Platform;
using LapRacer.Game.Powers;
using LapRacer.Game.Race;
using LapRacer.Game.TimeTrial;

namespace LapRacer.Game.Kit;

/// <summary>
/// Everything the game registers with a fresh host: the platform's services, the scene build list, the templates,
/// and the powers' actions in the table of controls, whose bindings the player's preferences keep.
/// </summary>
public static class GameSetup
{
    public static void Register(GameHost host, PlatformServices platform)
    {
        host.Services.Set(platform);
        RegisterScenes(host.Scenes);
        RegisterTemplates(host.Templates);
        foreach (var power in PowerCatalog.All) host.Input.Actions.Add(power.Action);
        host.Input.Actions.UseStore(() => host.Prefs);
    }

    static void RegisterScenes(SceneRegistry scenes)
    {
        scenes.Add(SplashScene.Path, SplashScene.Build);
        scenes.Add(MainMenuScene.Path, MainMenuScene.Build);
        RaceScene.Register(scenes);
        TimeTrialScene.Register(scenes);
        scenes.Add(FreeDriveScene.Path, FreeDriveScene.Build);
    }

    static void RegisterTemplates(TemplateRegistry templates)
    {
        RaceSceneTemplates.Register(templates);
    }
}
