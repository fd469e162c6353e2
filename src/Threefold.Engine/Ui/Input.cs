/*
 * InputState derives one per frame; a press and release together give Began.
 */
namespace Threefold.Engine;

public enum TouchPhase { None, Began, Moved, Stationary, Ended }
