/*
 * Pairs a design's name with its masks, bottom layer first.
 */
namespace Threefold.LevelGen;

public sealed record Level(string Name, Mask[] Layers);
