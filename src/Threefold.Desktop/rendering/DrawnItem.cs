using System.Numerics;
using Raylib_cs;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>How the subtree being drawn is displaced: window = base * Scale + Offset, where
/// base is the letterboxed position; plus a colour treatment.</summary>
internal struct DrawState : IEquatable<DrawState>
{
    public float Scale;
    public Vector2 Offset;
    public bool Dim;
    public bool Hover;

    public readonly bool Equals(DrawState o) => Scale == o.Scale && Offset == o.Offset && Dim == o.Dim && Hover == o.Hover;
    public override readonly bool Equals(object? obj) => obj is DrawState o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Scale, Offset, Dim, Hover);
}

/// <summary>
/// The renderer's record of one drawn component (an image, a label or a particle effect): where
/// it was last measured and which window pixels its drawing touches. It is measured again only
/// when a change stamp on its way from the root moved or its displacement changed; then its old
/// and new pixels are drawn again.
/// </summary>
internal sealed class DrawnItem
{
    public readonly Component Component;
    /// <summary>The newest change stamp of the object and its ancestors when last measured.</summary>
    public long Stamp = -1;
    /// <summary>The object's <see cref="SceneObject.LookChangedAt"/> when last measured.</summary>
    public long LookStamp = -1;
    /// <summary>The frame that last walked over it; an item not walked has left the screen.</summary>
    public int Seen;
    public DrawState State;
    /// <summary>World rectangle (lower-left corner, size) and world scale.</summary>
    public Vector2 Min, Size, Scale;
    /// <summary>Window pixels its drawing may touch; empty for nothing.</summary>
    public Rectangle Bounds;
    /// <summary>The frame it was last measured in, and whether it was moving then (measured
    /// in the frame before too).</summary>
    public int MeasuredIn = -2;
    public bool Moving;
    /// <summary>The shape's look when it last stood still, prepared as a picture, and where it
    /// stood: while it moves in size (a pulse, a pop) it is drawn from that picture, stretched.</summary>
    public ShapeLook RestLook;
    public Rectangle RestRect;
    public bool HasRestLook;
    /// <summary>How many frames running it has been measured while moving.</summary>
    public int MovingFor;
    /// <summary>Particles move by themselves: measured every frame.</summary>
    public readonly bool Live;

    public DrawnItem(Component component)
    {
        Component = component;
        Live = component is ParticleEffect;
    }

    public bool HasBounds => Bounds.Width > 0 && Bounds.Height > 0;
}

/// <summary>
/// The renderer's record of one object's part of the last drawing: where its subtree's items lie
/// in the list of items, and the stamp and displacement they were measured with, so that a
/// subtree in which nothing changed is taken over whole instead of walked.
/// </summary>
internal sealed class DrawnNode
{
    /// <summary>The change stamp when the subtree was last walked (-1: never).</summary>
    public long WalkedAt = -1;
    /// <summary>The displacement handed down to the object then.</summary>
    public DrawState State;
    /// <summary>Where its first item stands in the last list, counted from its parent's first.</summary>
    public int Start;
    /// <summary>Items of the object and its subtree.</summary>
    public int Count;
    /// <summary>Items among them measured again each frame by themselves (particles, moving shapes).</summary>
    public int Unsettled;
}

/// <summary>A run of the last frame's list of items taken over into this frame's.</summary>
internal readonly record struct KeptRange(int Start, int Count);
