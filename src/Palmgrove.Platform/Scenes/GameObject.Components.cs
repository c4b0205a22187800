namespace Palmgrove.Platform.Scenes;

// Component look-ups. Scripts call these every frame, so they walk the objects directly instead of
// through iterators and queries, and make nothing but the array a caller asks for.
public sealed partial class GameObject
{
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.destroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var count = 0;
        foreach (var c in components)
        {
            if (c is T && !c.destroyed)
            {
                count++;
            }
        }
        if (count == 0)
        {
            return Array.Empty<T>();
        }
        var found = new T[count];
        var i = 0;
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                found[i++] = t;
            }
        }
        return found;
    }

    /// <summary>Adds this object's components of type <typeparamref name="T"/> to <paramref name="results"/>, which is cleared first.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AddOwn(this, results);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first, children in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => FirstBelow<T>(transform, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        AddBelow(transform, includeInactive, found);
        return found.Count == 0 ? Array.Empty<T>() : found.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components <see cref="GetComponentsInChildren{T}(bool)"/> returns.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AddBelow(transform, includeInactive, results);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its nearest parent that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (Searched(t.gameObject, includeInactive) && t.gameObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            if (Searched(t.gameObject, includeInactive))
            {
                AddOwn(t.gameObject, found);
            }
        }
        return found.Count == 0 ? Array.Empty<T>() : found.ToArray();
    }

    static bool Searched(GameObject go, bool includeInactive) => !go.destroyed && (includeInactive || go.activeInHierarchy);

    static void AddOwn<T>(GameObject go, List<T> results) where T : class
    {
        foreach (var c in go.components)
        {
            if (c is T t && !c.destroyed)
            {
                results.Add(t);
            }
        }
    }

    // An inactive object hides everything below it, unless inactive ones are asked for.
    static T? FirstBelow<T>(Transform t, bool includeInactive) where T : class
    {
        var go = t.gameObject;
        if (!Searched(go, includeInactive))
        {
            return null;
        }
        if (go.GetComponent<T>() is { } own)
        {
            return own;
        }
        for (var i = 0; i < t.childCount; i++)
        {
            if (FirstBelow<T>(t.GetChild(i), includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    static void AddBelow<T>(Transform t, bool includeInactive, List<T> results) where T : class
    {
        var go = t.gameObject;
        if (!Searched(go, includeInactive))
        {
            return;
        }
        AddOwn(go, results);
        for (var i = 0; i < t.childCount; i++)
        {
            AddBelow(t.GetChild(i), includeInactive, results);
        }
    }
}
