/*
 * Three horizontal text alignments; Left is zero, hence the default.
 */
namespace Threefold.Engine;

public enum TextAlign { Left, Center, Right }
