namespace Oberin.Core;

/// <summary>Marks a phase's field that its injection fills from the blackboard (documentation only).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BBInjectAttribute : Attribute
{
}
