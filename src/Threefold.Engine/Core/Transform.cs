using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// Placement of a scene object. Every object has a rectangle: its size comes from its anchors
/// and <see cref="SizeDelta"/> against the parent's rectangle, and its pivot sits at
/// <see cref="AnchoredPosition"/> from the anchor reference point. Canvas units are reference
/// pixels of the 1080 × 1920 portrait canvas, y pointing up; the canvas root's scale turns them
/// into world units (the screen is 10 world units high).
/// </summary>
public sealed class Transform
{
    private readonly SceneObject _owner;

    internal Transform(SceneObject owner) => _owner = owner;

    public SceneObject Owner => _owner;
    public Transform? Parent => _owner.Parent?.Transform;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _localScale = Vector2.One;

    // Every setter marks the object changed, and only on a real change: the renderer keeps what
    // did not change on screen as it is.
    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }
    public Vector2 LocalScale { get => _localScale; set => Set(ref _localScale, value); }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        InvalidateWorld();
        _owner.MarkMoved();
    }

    // The world placement, kept until this object or one above it moves. A stale placement's
    // whole subtree is stale too, so marking stops at the first one already marked.
    private Placement _world;
    private bool _worldStale = true;

    /// <summary>Marks the world placement of this object and everything under it stale.</summary>
    internal void InvalidateWorld()
    {
        if (_worldStale) return;
        _worldStale = true;
        var children = _owner.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].Transform.InvalidateWorld();
    }

    /// <summary>
    /// The object's world placement (<see cref="WorldPosition"/>, <see cref="WorldScale"/> and
    /// <see cref="Size"/> in one), worked out from the parent's only after something on the way
    /// from the root moved, and kept otherwise.
    /// </summary>
    public ref readonly Placement World
    {
        get
        {
            if (_worldStale)
            {
                var parent = Parent;
                _world = parent == null ? PlaceIn(default) : PlaceIn(parent.World);
                _worldStale = false;
            }
            return ref _world;
        }
    }

    /// <summary>Sets anchors and pivot to one point: the rectangle has a fixed size.</summary>
    public Transform Anchor(Vector2 anchor, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        return this;
    }

    /// <summary>A w × h rectangle with its top-left corner at (x, y) from the parent's top-left
    /// corner, y growing downward, as screen layouts are written.</summary>
    public Transform PlaceFromTopLeft(float x, float y, float w, float h)
    {
        AnchorMin = AnchorMax = new Vector2(0, 1);
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(w, h);
        AnchoredPosition = new Vector2(x + w / 2, -(y + h / 2));
        return this;
    }

    /// <summary>Stretches the rectangle over the parent's, with margins.</summary>
    public Transform Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    public Vector2 Size
    {
        get => World.Size;
        set
        {
            var parent = Parent;
            SizeDelta = parent == null ? value : value - parent.World.Size * (AnchorMax - AnchorMin);
        }
    }

    /// <summary>Offset of the anchor reference point from the parent's pivot, in parent units.</summary>
    private Vector2 AnchorReference()
    {
        var parent = Parent;
        if (parent == null) return Vector2.Zero;
        ref readonly var p = ref parent.World;
        var anchor = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        return p.Size * (anchor - p.Pivot);
    }

    /// <summary>Position of the pivot relative to the parent's pivot, in the parent's units.</summary>
    public Vector2 LocalPosition
    {
        get => AnchoredPosition + AnchorReference();
        set => AnchoredPosition = value - AnchorReference();
    }

    public Vector2 WorldScale => World.Scale;

    public Vector2 WorldPosition
    {
        get => World.Position;
        set
        {
            var parent = Parent;
            if (parent == null) { LocalPosition = value; return; }
            ref readonly var p = ref parent.World;
            var scale = p.Scale;
            var delta = value - p.Position;
            LocalPosition = new Vector2(scale.X == 0 ? 0 : delta.X / scale.X, scale.Y == 0 ? 0 : delta.Y / scale.Y);
        }
    }

    /// <summary>The rectangle in world units: lower-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) WorldRect => World.WorldRect;

    /// <summary>The world point at the centre of the rectangle.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var (min, size) = WorldRect;
            return min + size / 2;
        }
    }

    /// <summary>The object's world placement from its parent's (<c>default</c> for a root).</summary>
    public Placement PlaceIn(in Placement parent)
    {
        if (!parent.IsSet) return new Placement(_anchoredPosition, _localScale, _sizeDelta, _pivot);
        var size = parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        var local = _anchoredPosition + parent.Size * (anchor - parent.Pivot);
        return new Placement(parent.Position + parent.Scale * local, parent.Scale * _localScale, size, _pivot);
    }

    public bool ContainsWorldPoint(Vector2 point) => Placement.Contains(WorldRect, point);

    internal void CopyFrom(Transform other)
    {
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _pivot = other._pivot;
        _anchoredPosition = other._anchoredPosition;
        _sizeDelta = other._sizeDelta;
        _localScale = other._localScale;
        InvalidateWorld();
        _owner.MarkChanged();
    }
}
