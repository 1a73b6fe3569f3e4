/*
 * Keeps a dictionary for lookup and a list for order, which must hold the same keys, so both
 * change together in Put and Remove.
 */
namespace json;

/// <summary>An insertion-ordered map; adding an existing key is an error.</summary>
public sealed class Map<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> values = new();
    private readonly List<TKey> order = new();

    public void Put(TKey key, TValue value)
    {
        // Add throws on an existing key before order is touched, which keeps the two in step.
        values.Add(key, value);
        order.Add(key);
    }

    public TValue? Get(TKey key) => values.TryGetValue(key, out TValue? v) ? v : default;

    public bool Remove(TKey key)
    {
        if (!values.Remove(key))
        {
            return false;
        }

        order.Remove(key);
        return true;
    }

    public bool ContainsKey(TKey key) => values.ContainsKey(key);

    public int GetSize() => values.Count;

    public List<TKey> GetKeys() => new(order);

    public List<TValue> GetValues() => order.ConvertAll(k => values[k]);
}
