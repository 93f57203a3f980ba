namespace Game;

/// <summary>Makes a new pooled object for an id.</summary>
public delegate ICacheableObject? CreateItemDelegate(string id);

/// <summary>Hands a pooled object back to its pool.</summary>
public delegate void ReturnToCacheDelegate(ICacheableObject item);

/// <summary>An object a <see cref="Cache"/> pools under its id.</summary>
public interface ICacheableObject
{
    string ID { get; }

    /// <summary>The pool sets this; the object calls it with itself when it is done.</summary>
    ReturnToCacheDelegate ReturnToCache { set; }
}
