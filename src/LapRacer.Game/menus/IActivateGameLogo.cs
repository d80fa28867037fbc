namespace LapRacer.Game;

/// <summary>Told when the logo animation has finished.</summary>
public interface IActivateGameLogo
{
    void ActivateGameLogo();
}
