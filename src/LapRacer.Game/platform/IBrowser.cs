namespace LapRacer.Game;

/// <summary>Opens a web address in the system's web browser.</summary>
public interface IBrowser
{
    void Open(string url);
}
