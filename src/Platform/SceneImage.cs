namespace GravityLanes.Platform;

/// <summary>What an object shows: a named sprite (drawn by the renderer) tinted by a colour.</summary>
public sealed class SceneImage
{
    public string Sprite { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;

    public SceneImage Clone() => new() { Sprite = Sprite, Color = Color, Enabled = Enabled };
}
