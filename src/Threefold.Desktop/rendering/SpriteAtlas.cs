using System.Runtime.CompilerServices;
using Raylib_cs;
using Threefold.Engine;
using RlImage = Raylib_cs.Image;

namespace Threefold.Desktop;

/// <summary>
/// Sprite pictures on the GPU, packed into atlas pages, each in the copies of the sizes it is
/// drawn at (its own, a half, a quarter), made when first drawn at that size. A file that is
/// missing or cannot be read is drawn as a checkered "?" card and reported once, so a bad asset
/// never stops play.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    public sealed class Entry
    {
        public AtlasPage Page = null!;
        public Rectangle Source;
    }

    /// <summary>One picture file: its pixels once read, and its copies on the pages.</summary>
    private sealed class Picture
    {
        public readonly string Path;
        public readonly Entry?[] Copies = new Entry?[DecodedPicture.Levels];
        public DecodedPicture? Pixels;
        public bool Read, Missing;
        public Picture(string path) => Path = path;
    }

    private readonly Logger _log;
    private readonly Dictionary<string, Picture> _byPath = new(StringComparer.Ordinal);
    // Looked up by the sprite object first: no string hashing per draw, and entries go away
    // with sprites the game drops.
    private readonly ConditionalWeakTable<Sprite, Picture> _bySprite = new();
    private readonly List<AtlasPage> _pages = new();
    private readonly RlImage _shapes;
    private Picture? _placeholder;
    /// <summary>A page made ahead, at a quiet moment, for the first picture or shape that finds
    /// no room on the others.</summary>
    private AtlasPage? _spare;
    /// <summary>Where a white picture's coverage is spread to RGBA on its way to a page.</summary>
    private byte[] _rgba = [];
    /// <summary>The copies of pictures asked for since <see cref="BeginAsking"/>.</summary>
    private readonly List<(Picture Picture, int Level)> _asked = new(256);
    /// <summary>A new picture or prepared shape was given room since <see cref="BeginAsking"/>.</summary>
    private bool _placedNew;

    /// <param name="shapes">The pages' shape regions (<see cref="AtlasPage.ShapeImage"/>), made
    /// beforehand on another thread; made here when not given. The cache owns them.</param>
    public TextureCache(Logger log, RlImage? shapes = null)
    {
        _log = log;
        _shapes = shapes ?? AtlasPage.ShapeImage();
        _pages.Add(AtlasPage.CreateShared(_shapes));
        ShapeSource = AtlasPage.CreateShapeSource(_shapes);
    }

    /// <summary>The shape regions in a texture that is never drawn into.</summary>
    public AtlasPage ShapeSource { get; }

    /// <summary>Room for a prepared picture of w × h on a shared page, a new one if need be
    /// (up to <see cref="MaxPages"/> pages in all).</summary>
    public bool Reserve(int w, int h, out AtlasPage page, out int x, out int y)
    {
        // The newest page first: what a new screen asks for lands together (see Add).
        _placedNew = true;
        for (var i = _pages.Count - 1; i >= 0; i--)
            if (_pages[i].TryPack(w, h, out x, out y)) { page = _pages[i]; return true; }
        page = null!;
        x = y = 0;
        if (_pages.Count >= MaxPages) return false;
        page = NewPage();
        return page.TryPack(w, h, out x, out y);
    }

    /// <summary>Starts noting what a frame's measuring asks for (see <see cref="GatherPage"/>).</summary>
    public void BeginAsking()
    {
        _asked.Clear();
        _placedNew = false;
    }

    /// <summary>
    /// The page to gather what was asked for since <see cref="BeginAsking"/> onto: the newest,
    /// when something new was placed (a new screen's looks), else none. A screen that brings new
    /// looks while reusing others from older pages (or spills onto a new page) would otherwise
    /// switch textures at nearly every tile: each switch is a draw call of its own, milliseconds
    /// in a whole-board frame on a software renderer.
    /// </summary>
    public AtlasPage? GatherPage() => _placedNew ? LastShared : null;

    /// <summary>Copies the pictures asked for since <see cref="BeginAsking"/> that lie on other
    /// shared pages onto <paramref name="page"/>, while it has room; their old places stay unused.</summary>
    public void GatherPictures(AtlasPage page)
    {
        for (var i = 0; i < _asked.Count; i++)
        {
            var (p, level) = _asked[i];
            if (p.Copies[level] is not { } e || e.Page == page || !e.Page.Shared) continue;
            var d = p.Pixels;
            if (d?.Pixels[level] == null) continue;
            if (!TryPut(page, d.Width[level], d.Height[level], d.Rgba(level, ref _rgba), out var moved)) return;
            e.Page = moved.Page;
            e.Source = moved.Source;
        }
    }

    /// <summary>The spare page, else one made now; on the list from now on.</summary>
    private AtlasPage NewPage()
    {
        var page = _spare ?? AtlasPage.BeginShared();
        _spare = null;
        while (!page.Filled) page.FillSome(_shapes);
        _pages.Add(page);
        return page;
    }

    /// <summary>A spare page is ready, or none is needed yet (the last page is at most half
    /// full: a page is as large as a window's worth of memory), or there is no room for one.</summary>
    public bool HasSpare => _spare?.Filled ?? (_pages.Count >= MaxPages || !LastShared.MostlyFull);

    private AtlasPage LastShared
    {
        get
        {
            for (var i = _pages.Count - 1; i > 0; i--)
                if (_pages[i].Shared) return _pages[i];
            return _pages[0];
        }
    }

    /// <summary>Makes a slice of the spare page if one is needed and there is room (the page
    /// in one call, its pixels a slice a call after it); true when there was work.</summary>
    public bool PrepareSpare()
    {
        if (HasSpare) return false;
        if (_spare == null) _spare = AtlasPage.BeginShared();
        else _spare.FillSome(_shapes);
        return true;
    }

    private const int MaxPages = 8;

    /// <summary>The first page, for drawing shapes before any picture.</summary>
    public AtlasPage FirstPage => _pages[0];

    public int Loaded => _byPath.Count;

    /// <summary>The copy of the sprite's picture to draw it <paramref name="pixels"/> wide or high
    /// from: the smallest at least that large.</summary>
    public Entry Get(Sprite sprite, float pixels)
    {
        if (!_bySprite.TryGetValue(sprite, out var p))
        {
            p = PictureAt(sprite.Path);
            _bySprite.AddOrUpdate(sprite, p);
        }
        return Copy(p, pixels);
    }

    public Entry GetByPath(string path, float pixels) => Copy(PictureAt(path), pixels);

    private Picture PictureAt(string path)
    {
        if (!_byPath.TryGetValue(path, out var p))
        {
            p = new Picture(path);
            _byPath[path] = p;
        }
        return p;
    }

    private Entry Copy(Picture p, float pixels)
    {
        if (!p.Read) Read(p);
        if (p.Missing) return Copy(Placeholder(), pixels);
        var d = p.Pixels!;
        var level = 0;
        while (level + 1 < DecodedPicture.Levels && Math.Max(d.Width[level + 1], d.Height[level + 1]) >= pixels) level++;
        _asked.Add((p, level));
        if (p.Copies[level] is { } copy) return copy;
        // Let go of (another picture set's) and wanted again at a new size: read once more.
        if (d.Pixels[level] == null && Pictures.Get(p.Path) is { } again) p.Pixels = d = again;
        if (d.Pixels[level] == null) return Copy(Placeholder(), pixels);
        _placedNew = true;
        return p.Copies[level] = Add(d.Width[level], d.Height[level], d.Rgba(level, ref _rgba));
    }

    /// <summary>Lets go of the pixels of every picture under <paramref name="folder"/> but not
    /// under <paramref name="keep"/>: what they have on the atlas stays drawable.</summary>
    public void LetGo(string folder, string keep)
    {
        foreach (var (path, p) in _byPath)
        {
            if (p.Pixels == null || !path.StartsWith(folder, StringComparison.Ordinal) || path.StartsWith(keep, StringComparison.Ordinal)) continue;
            for (var k = 0; k < DecodedPicture.Levels; k++) p.Pixels.Pixels[k] = null!;
        }
    }

    private void Read(Picture p)
    {
        p.Read = true;
        if (!File.Exists(p.Path))
        {
            _log.Write(LogLevel.Error, $"Picture {p.Path} is missing; drawing a placeholder.");
            p.Missing = true;
            return;
        }
        // Our own line below names the file; raylib's warning would only repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        p.Pixels = Pictures.Get(p.Path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (p.Pixels != null) return;
        _log.Write(LogLevel.Error, $"Picture {p.Path} could not be read as an image; drawing a placeholder.");
        p.Missing = true;
    }

    private Entry Add(int w, int h, byte[] pixels)
    {
        if (w <= AtlasPage.MaxPacked && h <= AtlasPage.MaxPacked)
        {
            // The newest page first, as for prepared shapes: a board's tiles, their looks and
            // their pictures, asked for in the same few frames, share a page, so drawing them
            // does not switch textures at every tile (each switch is a draw call of its own).
            for (var i = _pages.Count - 1; i >= 0; i--)
                if (TryPut(_pages[i], w, h, pixels, out var e)) return e;
            if (TryPut(NewPage(), w, h, pixels, out var e2)) return e2;
        }
        var single = AtlasPage.CreateSingle(w, h, pixels);
        _pages.Add(single);
        return new Entry { Page = single, Source = new Rectangle(0, 0, w, h) };
    }

    private static bool TryPut(AtlasPage page, int w, int h, byte[] pixels, out Entry entry)
    {
        entry = null!;
        if (!page.TryPack(w, h, out var x, out var y)) return false;
        page.Put(x, y, w, h, pixels);
        entry = new Entry { Page = page, Source = new Rectangle(x, y, w, h) };
        return true;
    }

    private Picture Placeholder()
    {
        if (_placeholder != null) return _placeholder;
        // A magenta and grey checker with a question mark: impossible to mistake for art.
        var img = Raylib.GenImageChecked(64, 64, 16, 16, new Color(230, 40, 200, 255), new Color(120, 120, 128, 255));
        Raylib.ImageDrawRectangle(ref img, 16, 12, 32, 40, new Color(255, 255, 255, 220));
        Raylib.ImageDrawText(ref img, "?", 24, 14, 40, new Color(40, 0, 40, 255));
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[64 * 64 * 4];
        fixed (byte* b = bytes) Buffer.MemoryCopy(img.Data, b, bytes.Length, bytes.Length);
        Raylib.UnloadImage(img);
        _placeholder = new Picture("placeholder") { Read = true, Pixels = Pictures.FromPixels(bytes, 64, 64) };
        return _placeholder;
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.Unload();
        _pages.Clear();
        _spare?.Unload();
        _spare = null;
        ShapeSource.Unload();
        Raylib.UnloadImage(_shapes);
        _byPath.Clear();
        _bySprite.Clear();
        _placeholder = null;
    }
}
