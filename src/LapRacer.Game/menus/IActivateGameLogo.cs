namespace LapRacer.Game.Menus;

/// <summary>Told when the logo animation has finished.</summary>
public interface IActivateGameLogo
{
    void ActivateGameLogo();
}
