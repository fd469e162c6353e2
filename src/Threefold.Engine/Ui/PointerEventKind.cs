/*
 * The four pointer actions a PointerEvent can carry; Down is zero.
 */
namespace Threefold.Engine;

public enum PointerEventKind { Down, Move, Up, Leave }
