namespace LapRacer.Engine;

/// <summary>Surface look: a colour ("_Color"), an optional picture, lit or unlit.</summary>
public sealed class Material
{
    public string name;
    public Color color = Color.white;
    public Texture? mainTexture;
    /// <summary>Unlit materials ignore the light (road markings, glowing pickups, UI-like quads).</summary>
    public bool unlit;
    public Color emission = Color.black;

    public Material(string name, Color color) { this.name = name; this.color = color; }
    public Material(Material other)
    {
        name = other.name; color = other.color; mainTexture = other.mainTexture; unlit = other.unlit; emission = other.emission;
    }

    public void SetColor(string property, Color c)
    {
        if (property == "_Color") color = c;
        else if (property == "_EmissionColor") emission = c;
    }

    public Color GetColor(string property) => property == "_EmissionColor" ? emission : color;
}
