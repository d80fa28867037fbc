namespace LapRacer.Game.Powers;

/// <summary>The enabled portal path drawers; the first one serves every portal.</summary>
public sealed class PortalPathRuntimeSetSO : RuntimeSetSO<DrawPortalPath>
{
}
