/*
 * Holds one level's star limits in seconds; TimeTable.Problems, not this type, checks Star3 <
 * Star2 < Star1.
 */
namespace Threefold.LevelGen;

public readonly record struct StarTimes(int Star3, int Star2, int Star1);
