// The mark on a field that a clone must not copy: state that belongs to one live object only.
namespace Blockwright.Platform;

/// <summary>
/// Marks a field the cloner leaves at its constructed value: state of a live object
/// (a grid, a query cache, press counts) that a copy must build for itself. Readonly and internal
/// fields need no mark; the cloner never copies them.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }
