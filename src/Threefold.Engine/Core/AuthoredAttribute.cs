namespace Threefold.Engine;

/// <summary>Marks a non-public field as authored data: it is copied when a template is copied.
/// Public fields are always copied.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute { }
