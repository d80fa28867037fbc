namespace LapRacer.Engine;

/// <summary>
/// Text in the world, centred on the object: a number plate, or a label that turns to face the camera when
/// <see cref="billboard"/> is set. Otherwise it reads left to right along the object's <c>right</c> and is seen
/// unmirrored by a viewer looking along the object's forward (+Z), so a plate on a car's tail faces the car behind.
/// </summary>
public sealed class TextMesh : Behaviour
{
    public string text = "";
    public Color color = Color.white;
    /// <summary>Height of a line of text in world units (before the object's scale).</summary>
    public float characterSize = 0.5f;
    public bool billboard;
    /// <summary>Fill behind the text, clear for none (a plate's background).</summary>
    public Color background = Color.clear;
    /// <summary>Widest the text may be in world units (before the object's scale); longer text is drawn smaller. 0: no limit.</summary>
    public float maxWidth;

    public override void OnEnable() => GameHost.Current.Rendering.texts.Add(this);
    public override void OnDisable() => GameHost.Current.Rendering.texts.Remove(this);
}
