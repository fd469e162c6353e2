namespace Pavo.GamePlay;

/// <summary>What ended an attempt.</summary>
public enum AttemptEnd { None, Won, BarFull, TimeUp, Lost }
