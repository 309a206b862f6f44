// The mark on a field that a clone must not copy: state that belongs to one live object only.
namespace Blockwright.Platform;

/// <summary>Marks a field the cloner leaves at its constructed value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }
