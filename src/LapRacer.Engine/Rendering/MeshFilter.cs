/*
 * Holds the mesh its object's MeshRenderer draws, null until one is assigned.
 */
namespace LapRacer.Engine;

public sealed class MeshFilter : Component
{
    public Mesh? mesh;
}
