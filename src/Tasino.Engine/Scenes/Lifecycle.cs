namespace Tasino.Engine;

/// <summary>
/// Dispatches behaviour lifecycle calls when nodes are attached, activated, deactivated or destroyed.
/// The engine-core owner fills this in; Node calls it at every structural change.
/// </summary>
internal static partial class Lifecycle
{
    internal static void ActiveChanged(Node node, bool nowActive) { }
    internal static void Attached(Node child, bool wasActive) { }
    internal static void BehaviourAdded(Node node, Behaviour b) { }
    internal static void BehaviourRemoved(Node node, Behaviour b) { }
    internal static void BehaviourEnabledChanged(Node node, Behaviour b) { }
    internal static void Destroying(Node node) { }
}
