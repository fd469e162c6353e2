namespace Threefold.Engine;

/// <summary>
/// Where a level in progress is kept across a close: one small text record beside the
/// preferences. The game writes it as play goes on and clears it when the level ends; a record
/// it cannot use is set aside, never read again and never lost.
/// </summary>
public interface IResumeStore
{
    /// <summary>The record, or null when there is none (or it cannot be read, which is said).</summary>
    string? Read();
    void Write(string text);
    void Clear();
    /// <summary>Keeps the record beside the real one under a numbered name no earlier copy has,
    /// and returns that name (or why it could not be kept).</summary>
    string SetAside();
    /// <summary>False for a copy of the game that does not own the save: it keeps no record.</summary>
    bool Keeps { get; }
}
