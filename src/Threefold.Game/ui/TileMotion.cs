using System.Numerics;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>
/// A tile's own movements, drawn on its body while the tile itself stays where the rules put
/// it: a little shake when a covered tile is tapped, the glide back into its place on undo,
/// and its picture arriving from where it was when the board is shuffled. Idle otherwise.
/// </summary>
public class TileMotion : Component, IFrameUpdate
{
    /// <summary>Everything drawn of the tile (side, face, shade); moves, the tile does not.</summary>
    public Transform? body;
    /// <summary>The picture on the face.</summary>
    public Transform? icon;
    public float shakeSeconds = 0.32f;
    public float shakeDistance = 9;
    public float backSeconds = 0.28f;
    public float iconSeconds = 0.38f;

    private enum Move { None, Shake, Back }
    private Move m_move;
    private float m_t;
    private Vector2 m_from;
    private Vector2 m_fromScale = Vector2.One;
    private SceneObject? m_parent;
    private float m_iconT = -1;
    private Vector2 m_iconFrom;
    private Vector2 m_iconRest;
    private bool m_iconRestKnown;
    private Vector2 m_rest;

    public bool Moving => m_move != Move.None || m_iconT >= 0;

    protected override void OnCreated() => Enabled = false;

    /// <summary>Where the body rests on the tile (a raised layer is drawn a little higher).</summary>
    public void SetRest(Vector2 offset)
    {
        m_rest = offset;
        if (m_move == Move.None && body != null) body.AnchoredPosition = m_rest;
    }

    /// <summary>A covered tile was tapped: it shakes a little in its place.</summary>
    public void Shake()
    {
        if (body == null || Motion.Reduced) return;
        Begin(Move.Shake);
    }

    /// <summary>The tile is back in its place (undo): it glides there from where it was.</summary>
    public void ComeBack(Vector2 fromWorld, Vector2 fromWorldScale)
    {
        if (body == null) return;
        Begin(Move.Back);
        body.WorldPosition = fromWorld;
        m_from = body.AnchoredPosition;
        var own = Transform.WorldScale;
        m_fromScale = new Vector2(own.X == 0 ? 1 : fromWorldScale.X / own.X, own.Y == 0 ? 1 : fromWorldScale.Y / own.Y);
        body.LocalScale = m_fromScale;
    }

    /// <summary>The tile's picture changed (shuffle): the new one arrives from where it lay,
    /// <paramref name="fromWorld"/> being where that picture was drawn.</summary>
    public void PictureFrom(Vector2 fromWorld)
    {
        if (icon == null) return;
        if (!m_iconRestKnown)
        {
            m_iconRestKnown = true;
            m_iconRest = icon.AnchoredPosition;
        }
        icon.WorldPosition = fromWorld;
        m_iconFrom = icon.AnchoredPosition - m_iconRest;
        m_iconT = 0;
        Enabled = true;
    }

    private void Begin(Move move)
    {
        Settle();
        m_move = move;
        m_t = 0;
        m_parent = Owner.Parent;
        Enabled = true;
    }

    void IFrameUpdate.OnFrame()
    {
        var dt = GameClock.Delta;
        // A tile taken from its place (tapped, hinted) leaves its own movements behind.
        if (m_move != Move.None && Owner.Parent != m_parent) Settle();
        if (m_move == Move.Shake && body != null)
        {
            m_t += dt / shakeSeconds;
            if (m_t >= 1) Settle();
            else body.AnchoredPosition = m_rest + new Vector2(MathF.Sin(m_t * MathF.PI * 6) * shakeDistance * (1 - m_t), 0);
        }
        else if (m_move == Move.Back && body != null)
        {
            m_t += dt / backSeconds;
            if (m_t >= 1) Settle();
            else
            {
                var k = 1 - (1 - m_t) * (1 - m_t) * (1 - m_t);
                body.AnchoredPosition = Vector2.Lerp(m_from, m_rest, k);
                body.LocalScale = Vector2.Lerp(m_fromScale, Vector2.One, k);
            }
        }
        if (m_iconT >= 0 && icon != null)
        {
            m_iconT += dt / iconSeconds;
            if (m_iconT >= 1)
            {
                m_iconT = -1;
                icon.AnchoredPosition = m_iconRest;
            }
            else
            {
                var k = 1 - (1 - m_iconT) * (1 - m_iconT);
                icon.AnchoredPosition = m_iconRest + m_iconFrom * (1 - k);
            }
        }
        if (!Moving) Enabled = false;
    }

    /// <summary>Puts the body back at rest and ends a shake or glide.</summary>
    private void Settle()
    {
        m_move = Move.None;
        if (body == null) return;
        body.AnchoredPosition = m_rest;
        body.LocalScale = Vector2.One;
    }
}
