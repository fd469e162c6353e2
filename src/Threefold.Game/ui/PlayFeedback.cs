using System.Numerics;
using Pavo.GamePlay;
using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.UI
{
    /// <summary>
    /// The clock's last seconds: from ten seconds left it turns red, beats, and ticks once a
    /// second, until the level ends or the time is refilled. It only watches the level timer.
    /// </summary>
    public class ClockAlarm : Component, IFrameUpdate
    {
        public LevelTimer? timer;
        public Image? pill;
        public Label? label;
        public TweenAnimation? pulse;
        public float warnFrom = 10;
        public Rgba alarmPill = Rgba.White;
        public Rgba alarmText = Rgba.White;

        private Rgba m_pill;
        private Rgba m_text;
        private bool m_captured;
        private int m_second;

        public bool Alarming { get; private set; }

        protected override void OnEnabled()
        {
            if (!m_captured)
            {
                m_captured = true;
                m_pill = pill?.Color ?? Rgba.White;
                m_text = label?.Color ?? Rgba.White;
            }
            Set(false);
        }

        void IFrameUpdate.OnFrame()
        {
            if (timer == null) return;
            var left = timer.Seconds;
            // A cleared board stops the clock, and with it the alarm.
            var on = timer.IsActiveAndEnabled && left > 0 && left <= warnFrom
                && Manager.GamePlayManager is not { Attempt.IsBoardCleared: true };
            if (on != Alarming) Set(on);
            if (!on) return;
            var second = (int)MathF.Ceiling(left);
            if (second == m_second) return;
            m_second = second;
            var audio = Manager.AudioManager;
            audio?.PlaySound(audio.tickClip);
        }

        private void Set(bool on)
        {
            Alarming = on;
            m_second = int.MinValue;
            if (pill != null) pill.Color = on ? alarmPill : m_pill;
            if (label != null) label.Color = on ? alarmText : m_text;
            if (pulse != null) pulse.Enabled = on;
        }
    }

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

    /// <summary>
    /// The bar warns before it is full: with five tiles in it the empty slots glow amber, with
    /// six they glow red and two low notes sound. It only reads the bar.
    /// </summary>
    public class BarWarning : Component, IFrameUpdate
    {
        public ResultBar? bar;
        public Image[] slots = [];
        public Rgba amber = Rgba.White;
        public Rgba red = Rgba.White;
        /// <summary>Glows per second; the glow breathes between half and full strength.</summary>
        public float rate = 1.6f;

        private Rgba[] m_rest = [];
        private int m_level;
        private float m_phase;

        /// <summary>0 none, 1 amber (five in the bar), 2 red (six).</summary>
        public int Level => m_level;

        protected override void OnEnabled()
        {
            if (m_rest.Length != slots.Length)
            {
                m_rest = new Rgba[slots.Length];
                for (var i = 0; i < slots.Length; i++) m_rest[i] = slots[i].Color;
            }
            m_level = 0;
            Paint(0, 0);
        }

        void IFrameUpdate.OnFrame()
        {
            if (bar == null) return;
            var length = bar.GetBarLength();
            var level = length >= 6 && length < ResultBar.Capacity ? 2 : length == 5 ? 1 : 0;
            if (level == 2 && m_level < 2)
            {
                var audio = Manager.AudioManager;
                audio?.PlaySound(audio.warningClip);
            }
            if (level != m_level) m_phase = 0;
            m_level = level;
            m_phase += GameClock.Delta * rate;
            // Tiles stand in the first places of the row (a waiting set and tiles on their way
            // included); the slots after them are the empty ones.
            var taken = Math.Min(bar.Owner.Children.Count, slots.Length);
            Paint(level, taken);
        }

        private void Paint(int level, int taken)
        {
            var glow = level == 0 ? 0 : 0.55f + 0.45f * (0.5f + 0.5f * MathF.Sin(m_phase * MathF.Tau));
            var tint = level == 2 ? red : amber;
            for (var i = 0; i < slots.Length; i++)
            {
                var on = level > 0 && i >= taken;
                slots[i].Color = on ? Rgba.Lerp(m_rest[i], tint, 0.35f + 0.35f * glow) : m_rest[i];
                slots[i].OutlineWidth = on ? 5 : 0;
                slots[i].OutlineColor = tint.WithAlpha(glow);
            }
        }
    }
}
