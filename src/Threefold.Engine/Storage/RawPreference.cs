using System.Text;

namespace Threefold.Engine;

/// <summary>A stored value the game does not read as a number or a switch (a newer version's
/// key, a hand-edited text): kept as its JSON text, byte for byte, and written back as it came.</summary>
public sealed record RawPreference(byte[] Json)
{
    public override string ToString() => Encoding.UTF8.GetString(Json);
}
