namespace Threefold.Testing;

/// <summary>One request to play a sound: the output (by its object's name) and the clip.</summary>
public readonly record struct SoundPlay(string Output, string Clip, double Time)
{
    public override string ToString() => $"{Output}: {Clip}";
}
