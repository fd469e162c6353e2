/*
 * Opens the settings card in a running game, works its sliders and switches by pointer and
 * keyboard, and checks the stored value, the value read back and the effect on sound or motion.
 * OnSettings gives each test a game with the card open, and Drag turns a share of a slider's track
 * into pointer events. Volumes are stored as whole percentages, while a slider's value runs from 0
 * to 1.
 */
using System.Numerics;

namespace Threefold.Game.Tests;

/// <summary>The desktop settings on the settings card: the volumes, reduced motion and high
/// contrast, each stored under its own key, read back, and acting on the game.</summary>
public class SettingsTests
{
    /// <summary>
    /// The saved values go in before the start, so the game reads them as it would on a real
    /// launch. The half second gives the card time to open before a test touches it. The caller
    /// owns the game and must dispose it.
    /// </summary>
    private static GameHarness OnSettings(params (string Key, object Value)[] prefs)
    {
        var game = GameHarness.Start(new HarnessOptions { Preferences = ScreenMoves.InfoSeen(prefs) });
        game.Frames(2);
        game.Get<MainMenuView>().OnSettings();
        game.Advance(0.5);
        return game;
    }

    /// <summary>Drags a slider's knob to a share of its track, as a player would.</summary>
    private static void Drag(GameHarness game, Slider slider, float share)
    {
        var (min, size) = slider.Track!.WorldRect;
        Vector2 a = Camera.WorldToCanvas(min), b = Camera.WorldToCanvas(min + size);
        var y = (a.Y + b.Y) / 2;
        // The press lands near the left end and the move goes to the wanted share, so the final
        // value must come from the move. A frame after each event lets the game handle it before
        // the next one.
        game.PointerDown(a.X + 5, y);
        game.Frame();
        game.PointerMove(a.X + (b.X - a.X) * share, y);
        game.Frame();
        game.PointerUp(a.X + (b.X - a.X) * share, y);
        game.Frame();
    }

    [Fact]
    public void The_volume_sliders_store_their_percentage_and_scale_the_outputs_while_the_switches_still_mute()
    {
        using var game = OnSettings();
        var view = game.Get<SettingsView>();
        var audio = game.Get<AudioManager>();
        // Each output has its own base level, so the sliders are checked as factors of these
        // readings, taken while both volumes are still full.
        float music = audio.musicSource!.Volume, sound = audio.soundSource!.Volume, item = audio.itemSource!.Volume;

        Drag(game, view.musicVolume!, 0.5f);
        Drag(game, view.soundVolume!, 0.25f);
        Assert.Equal((50, 25), ((int)game.Prefs.GetInt("MusicVolume", -1), (int)game.Prefs.GetInt("SoundVolume", -1)));
        Assert.Equal(music * 0.5f, audio.musicSource.Volume, 3);
        Assert.Equal(sound * 0.25f, audio.soundSource.Volume, 3);
        // The sound slider governs the item source as well as the sound source.
        Assert.Equal(item * 0.25f, audio.itemSource.Volume, 3);

        // From the keyboard: the ring on the slider, then Left takes a tenth off.
        var keyboard = game.Get<KeyboardControl>();
        // The limit of 12 presses makes a slider that the ring cannot reach fail at the next line
        // instead of looping forever.
        for (var i = 0; i < 12 && keyboard.Focused != view.musicVolume; i++) game.Press(Key.Tab);
        Assert.Same(view.musicVolume, keyboard.Focused);
        game.Press(Key.Left);
        Assert.Equal(40, game.Prefs.GetInt("MusicVolume", -1));

        // The switch mutes whatever the volume.
        game.Click(view.soundButton!);
        Assert.False(game.Get<DataManager>().IsSoundOn);
        var plays = game.Sounds.Count;
        audio.PlayButtonAudio();
        Assert.Equal(plays, game.Sounds.Count);

        // A new start reads them back.
        game.Reload();
        game.Get<MainMenuView>().OnSettings();
        game.Advance(0.5);
        Assert.Equal((0.4f, 0.25f), (view.musicVolume!.Value, view.soundVolume!.Value));
    }

    [Theory]
    [InlineData("ReducedMotion")]
    [InlineData("HighContrast")]
    public void The_look_and_motion_switches_store_their_value(string key)
    {
        using var game = OnSettings();
        var view = game.Get<SettingsView>();
        var toggle = key == "ReducedMotion" ? view.reducedMotionButton! : view.highContrastButton!;
        Assert.False(toggle.IsOn);
        game.Click(toggle);
        // The default is the opposite of the expected value, here and after the second click, so a
        // key that was never stored fails the check.
        Assert.True(game.Prefs.GetBool(key, false));
        // Only the reduced-motion switch may change this flag; high contrast must leave it false.
        Assert.Equal(key == "ReducedMotion", game.Runtime.ReducedMotion);
        game.Click(toggle);
        Assert.False(game.Prefs.GetBool(key, true));
        Assert.False(game.Runtime.ReducedMotion);
    }

    [Theory]
    [InlineData("MusicVolume", 150)]
    [InlineData("SoundVolume", -1)]
    public void A_volume_out_of_range_reads_as_full_with_one_error_line(string key, int stored)
    {
        using var game = OnSettings((key, stored));
        var slider = key == "MusicVolume" ? game.Get<SettingsView>().musicVolume! : game.Get<SettingsView>().soundVolume!;
        Assert.Equal(1f, slider.Value);
        Assert.Single(game.Errors, e => e.Contains(key, StringComparison.Ordinal));
        // The bad value is also replaced in the store: 150 and -1 both become 100.
        Assert.Equal(100, game.Prefs.GetInt(key, -1));
    }

    [Fact]
    public void Reduced_motion_holds_the_pulses_and_confetti_still_but_keeps_their_timing()
    {
        using var game = OnSettings(("ReducedMotion", true));
        Assert.True(game.Runtime.ReducedMotion);
        game.Get<SettingsView>().OnClose();
        game.Advance(0.5);
        var play = game.ButtonOn(game.Get<MainMenuView>(), "PlayButton");
        var scales = new HashSet<Vector2>();
        // The set keeps each distinct scale once, so a single entry after 60 frames means the
        // button never pulsed.
        for (var i = 0; i < 60; i++)
        {
            game.Frame();
            scales.Add(play.Transform.LocalScale);
        }
        Assert.Single(scales);

        var confetti = game.FindAll<ParticleEffect>().First();
        var plays = confetti.PlayCount;
        confetti.Play();
        // The play is still counted, though no particles run.
        Assert.Equal(plays + 1, confetti.PlayCount);
        Assert.False(confetti.IsPlaying);
    }
}
