namespace Pavo.Managers;

/// <summary>
/// A level in progress, as kept across a close: which level, pictures and layout it was, the
/// board as dealt (its pictures in deal order), and what the player did with the clock. No
/// position is kept: the level is played again from the deal through the rules, and what the
/// rules made of it is checked against <see cref="Model"/>.
/// </summary>
public sealed class ResumeRecord
{
    public const int CurrentFormat = 1;

    public int Format { get; set; }
    public string Game { get; set; } = "";
    public int Level { get; set; }
    public int Category { get; set; }
    /// <summary>The day (yyyymmdd) of the daily challenge this was; 0 for one of the player's levels.
    /// A daily continued on a later day stays the challenge of the day it was dealt.</summary>
    public int Daily { get; set; }
    /// <summary>A fingerprint of the level's layout, so a changed level file is not played on.</summary>
    public string Layout { get; set; } = "";
    public float[] StarTimes { get; set; } = [];
    public int[] Dealt { get; set; } = [];
    public List<ResumeStep> Steps { get; set; } = new();
    /// <summary>The attempt's clock when the record was written.</summary>
    public double Now { get; set; }
    /// <summary>The countdown's seconds left, and where the fixed steps stood between two.</summary>
    public float Seconds { get; set; }
    public float FixedPhase { get; set; }
    public int Stars { get; set; }
    /// <summary>The time had run out and the second chance was offered (or its video was up).</summary>
    public bool SecondChance { get; set; }
    /// <summary>A fingerprint of the model's state after the steps.</summary>
    public string Model { get; set; } = "";
}
