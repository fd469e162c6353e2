/*
 * Holds one picture set's entry in the SetDifficulty table.
 */
namespace Pavo.Scriptables;

public sealed class SetDifficultyEntry
{
    /// <summary>
    /// Blank or whitespace makes WordFor return null.
    /// </summary>
    public string word = "";
    public float lateGreedyShare;
    public float solvableShare;
}
