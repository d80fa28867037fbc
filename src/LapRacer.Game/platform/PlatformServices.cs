using LapRacer.Engine;
using LapRacer.Game.Kit;

namespace LapRacer.Game.Platform;

/// <summary>
/// Everything the game reaches outside itself through, built once by the executable (or a test) and registered
/// with the host by <see cref="GameSetup.Register"/>. The ad networks are components on the ads manager's object,
/// so they come as factories; the rest are single services.
/// </summary>
public sealed record PlatformServices
{
    public required Func<GameObject, IPrimaryAdNetwork> PrimaryAdNetwork { get; init; }
    /// <summary>Makes the second network on an object, given the placement whose ads reward.</summary>
    public required Func<GameObject, string, ISecondaryAdNetwork> SecondaryAdNetwork { get; init; }
    public required IConsentService Consent { get; init; }
    public required IReviewService Review { get; init; }
    public required IPermissionService Permission { get; init; }
    public required IBrowser Browser { get; init; }
    public GameOptions Options { get; init; } = new();

    /// <summary>The services of the running host.</summary>
    public static PlatformServices Current
        => GameHost.Current.Services.Get<PlatformServices>() ?? throw new InvalidOperationException("No platform services were registered with the game.");
}
