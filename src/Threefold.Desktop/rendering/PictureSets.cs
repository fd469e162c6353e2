using Pavo.Managers;
using Pavo.Views;

namespace Threefold.Desktop;

/// <summary>
/// Keeps the pixels of one picture set: the one the player chose. Its pictures are read ahead
/// as soon as it is chosen (the board that shows them comes a screen later), and the others'
/// are let go; what they put on the atlas stays, so the category screen's samples still draw.
/// </summary>
internal sealed class PictureSets(string root, TextureCache textures)
{
    /// <summary>What the first screens show of every set: the category screen's samples, the
    /// menu's and the adverts' tiles.</summary>
    public static readonly string[] Samples = ["Icons/*/01.png", "Icons/*/02.png"];

    private readonly string _icons = Path.Combine(root, "Icons") + Path.DirectorySeparatorChar;
    private CATEGORY? _chosen;

    /// <summary>Once a frame: cheap unless the choice changed.</summary>
    public void Follow()
    {
        if (Manager.GamePlayManager is not { } play || play.MCategory == _chosen) return;
        _chosen = play.MCategory;
        var name = Enum.GetName(play.MCategory);
        if (name == null) return;
        var keep = Path.Combine(_icons, name) + Path.DirectorySeparatorChar;
        Pictures.Forget(_icons, keep);
        textures.LetGo(_icons, keep);
        Pictures.StartReadingAhead(root, [Path.Combine("Icons", name)]);
    }
}
