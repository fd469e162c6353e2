namespace Threefold.Engine;

/// <summary>A picture by resource path; the host loads and caches the pixels.</summary>
public sealed class Sprite
{
    public string Path { get; }
    public Sprite(string path) => Path = path;
    public override string ToString() => Path;
}
