namespace Pavo.Rules;

/// <summary>What a greedy player goes by when nothing of a picture is in the bar yet: the
/// picture with the most free copies (the player the levels were first tuned with), or the
/// tile that frees the most.</summary>
public enum GreedyRule { MostFreeCopies = 0, FreesMost = 1 }
