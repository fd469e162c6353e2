namespace Threefold.Engine;

/// <summary>Marks a public field that holds run-time state only: a template copy does not take it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute { }
