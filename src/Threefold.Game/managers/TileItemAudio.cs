using Threefold.Engine;

namespace Pavo.Scriptables;

/// <summary>The tile sounds of one category, one per icon in icon order.</summary>
public sealed class TileItemAudio
{
    public AudioClip[] audios = [];
}
