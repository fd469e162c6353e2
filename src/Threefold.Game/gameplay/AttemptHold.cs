namespace Pavo.GamePlay;

/// <summary>The cards over a level in play that hold it while they are up.</summary>
[Flags]
public enum AttemptHold { None = 0, Popup = 1, Pause = 2 }
