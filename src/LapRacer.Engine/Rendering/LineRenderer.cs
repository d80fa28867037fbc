using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// A line through world positions, drawn unlit as a flat ribbon facing up (a path painted on the road).
/// Call <see cref="SetPositions"/> or change <see cref="positions"/> and <see cref="MarkChanged"/>.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    public Vector3[] positions = [];
    public float width = 0.5f;
    public Color color = Color.white;
    public bool loop;

    readonly Mesh ribbon = new() { name = "LineRenderer" };
    int builtFor = -1, changes;

    public int positionCount => positions.Length;

    public void SetPositions(Vector3[] points)
    {
        positions = points;
        MarkChanged();
    }

    public void SetPosition(int index, Vector3 p)
    {
        if (index < 0 || index >= positions.Length) return;
        positions[index] = p;
        MarkChanged();
    }

    /// <summary>Makes the ribbon rebuild after <see cref="positions"/>, <see cref="width"/> or <see cref="loop"/> changed.</summary>
    public void MarkChanged() => changes++;

    /// <summary>The ribbon in world space, rebuilt only after a change.</summary>
    public Mesh Ribbon
    {
        get
        {
            if (builtFor == changes) return ribbon;
            builtFor = changes;
            var built = positions.Length < 2 ? new Mesh() : MeshBuilder.Strip(positions, width, loop && positions.Length > 2)[0];
            ribbon.vertices = built.vertices;
            ribbon.normals = built.normals;
            ribbon.uv = built.uv;
            ribbon.triangles = built.triangles;
            ribbon.MarkChanged();
            return ribbon;
        }
    }

    public override void OnEnable() => GameHost.Current.Rendering.lines.Add(this);
    public override void OnDisable() => GameHost.Current.Rendering.lines.Remove(this);
}
