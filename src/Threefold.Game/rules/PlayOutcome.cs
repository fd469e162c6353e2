/*
 * Tells whether a level goes on or how it ended; a new PlayState starts at zero, Playing.
 */
namespace Pavo.Rules;

public enum PlayOutcome { Playing = 0, Won = 1, Lost = 2 }
