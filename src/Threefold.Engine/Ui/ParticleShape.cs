/*
 * Three named particle outlines; Circle is zero, hence the default.
 */
namespace Threefold.Engine;

public enum ParticleShape { Circle, Star, Square }
