/*
 * Chooses how an Image's FillAmount cuts its drawing, if at all.
 */
namespace Threefold.Engine;

public enum FillMethod { None, Horizontal, Radial }
