using System.Globalization;
using System.Numerics;

namespace Threefold.Engine;

public enum FillMethod { None, Horizontal, Radial }
