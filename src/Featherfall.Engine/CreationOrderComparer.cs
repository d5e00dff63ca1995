namespace Featherfall.Engine;

/// <summary>
/// Hashes scene objects by their creation order in their engine instead of the runtime's identity hash, which differs
/// from one process to the next: a hash set of objects then keeps the same order in every run of the same input.
/// </summary>
public sealed class CreationOrderComparer : IEqualityComparer<SceneObject>
{
    public static CreationOrderComparer Instance { get; } = new();

    public bool Equals(SceneObject? x, SceneObject? y) => ReferenceEquals(x, y);

    public int GetHashCode(SceneObject obj) => obj.CreationOrder.GetHashCode();
}
