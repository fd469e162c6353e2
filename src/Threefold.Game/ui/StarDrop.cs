using System.Numerics;
using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>
/// A star the clock takes falls out of the star bar: a copy of it drops, shrinks and fades,
/// with a falling note. The markers themselves are the star bar's; this only watches them.
/// </summary>
public class StarDrop : Component, IFrameUpdate
{
    public DiamondProgressBar? bar;
    /// <summary>One falling copy per marker, switched off while it rests.</summary>
    public Image[] ghosts = [];
    public float seconds = 0.8f;
    /// <summary>How far a star falls, in canvas units.</summary>
    public float drop = 170;

    private bool[] m_shown = [];
    private float[] m_age = [];
    private Vector2[] m_from = [];
    private Rgba[] m_color = [];

    public int Falling
    {
        get
        {
            var n = 0;
            foreach (var g in ghosts) if (g.Owner.ActiveSelf) n++;
            return n;
        }
    }

    protected override void OnEnabled()
    {
        var count = bar?.stars.Length ?? 0;
        if (m_shown.Length != count)
        {
            m_shown = new bool[count];
            m_age = new float[count];
            m_from = new Vector2[count];
            m_color = new Rgba[count];
            for (var i = 0; i < count && i < ghosts.Length; i++) m_color[i] = ghosts[i].Color;
        }
        for (var i = 0; i < count; i++) m_shown[i] = bar!.stars[i].Owner.ActiveSelf;
        foreach (var g in ghosts) g.Owner.SetActive(false);
    }

    void IFrameUpdate.OnFrame()
    {
        if (bar == null) return;
        var dt = GameClock.Delta;
        for (var i = 0; i < m_shown.Length; i++)
        {
            var marker = bar.stars[i];
            var shown = marker.Owner.ActiveSelf;
            if (m_shown[i] && !shown && i < ghosts.Length) Fall(i, marker);
            m_shown[i] = shown;
            if (i < ghosts.Length && ghosts[i].Owner.ActiveSelf) Move(i, dt);
        }
    }

    private void Fall(int i, Transform marker)
    {
        var ghost = ghosts[i];
        m_age[i] = 0;
        m_from[i] = marker.WorldCenter;
        ghost.Owner.SetActive(true);
        ghost.Transform.WorldPosition = m_from[i];
        ghost.Transform.LocalScale = Vector2.One;
        ghost.Color = m_color[i];
        var audio = Manager.AudioManager;
        audio?.PlaySound(audio.starLostClip);
    }

    private void Move(int i, float dt)
    {
        var ghost = ghosts[i];
        m_age[i] += dt;
        var t = m_age[i] / seconds;
        if (t >= 1)
        {
            ghost.Owner.SetActive(false);
            return;
        }
        // Falling faster and faster, drifting a little aside, smaller and fainter.
        var offset = new Vector2(24 * t, -drop * t * t) / Camera.UnitsPerWorld;
        ghost.Transform.WorldPosition = m_from[i] + offset;
        ghost.Transform.LocalScale = Vector2.One * (1 - 0.35f * t);
        ghost.Color = m_color[i].WithAlpha((byte)(m_color[i].A * (1 - t)));
    }
}
