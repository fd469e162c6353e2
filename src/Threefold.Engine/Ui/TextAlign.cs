using System.Globalization;
using System.Numerics;

namespace Threefold.Engine;

public enum TextAlign { Left, Center, Right }
