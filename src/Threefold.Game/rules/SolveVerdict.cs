/*
 * Says how a search ended: Unsolvable needs a dive that ran out of moves before any limit.
 */
namespace Pavo.Rules;

public enum SolveVerdict { Unknown = 0, Solved = 1, Unsolvable = 2 }
