using LapRacer.Engine;

namespace LapRacer.Game.Menus;

/// <summary>Loads a scene behind a loading screen. A paused race may be left this way, so time runs again first.</summary>
public class LoadingScreenManager : Behaviour
{
    public void LoadScene(string sceneName)
    {
        Time.timeScale = 1;
        LoadingScreen.Show(sceneName);
    }
}
