using Threefold.Engine;

namespace Pavo.Scriptables;

/// <summary>The pictures of one category; icon id n shows icons[n − 1].</summary>
public sealed class Icons
{
    public Sprite[] icons = [];
}
