namespace Engine.Core;

/// <summary>
/// The first <typeparamref name="T"/> on an object or above it (a collider's body), kept until a
/// component or a parent changes anywhere: physics asks for it for every collider at every step.
/// </summary>
internal struct NearestAbove<T> where T : class
{
    private T? found;

    // The hierarchy's version plus one, so a fresh or reset lookup (zero) has found nothing yet.
    private long seen;

    public T? Find(Transform from)
    {
        long version = SceneChanges.Hierarchy + 1L;
        if (seen == version)
        {
            return found;
        }

        found = null;
        for (Transform? t = from; t is not null && found is null; t = t.Parent)
        {
            found = t.SceneObject.GetComponent<T>();
        }

        seen = version;
        return found;
    }
}
