using System.Globalization;
using System.Numerics;

namespace Threefold.Engine;

public enum ShapeKind { None, Rectangle, Rounded, Circle }
