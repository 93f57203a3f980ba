/*
 * Exercises the object cache with a factory that numbers what it makes. Objects leave the cache
 * through Get and come back when they invoke the delegate the cache gave them through
 * ReturnToCache. The tests follow both directions by comparing references, Count (objects waiting)
 * and UsedCount (objects out).
 */
using Game;

namespace DuskHouse.Game.Tests.Framework;

public class CacheTests
{
    sealed class Pooled(string id, int serial) : ICacheableObject
    {
        public string ID { get; } = id;
        public int Serial { get; } = serial;
        public ReturnToCacheDelegate? Return;
        public ReturnToCacheDelegate ReturnToCache { set => Return = value; }
        public void Done() => Return!(this);
    }

    /// <summary>
    /// The serial is captured by the factory, so numbering starts at 0 for each cache; `made`
    /// records creations in order when a test needs them.
    /// </summary>
    static Cache MakeCache(int increment, List<Pooled>? made = null)
    {
        int serial = 0;
        return new Cache(id =>
        {
            var item = new Pooled(id, serial++);
            made?.Add(item);
            return item;
        }, increment);
    }

    /// <summary>
    /// With increment 3 the first Get creates 4 objects, hands out one and leaves 3. Increments 0
    /// and 1 both create a single object and leave none.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(3, 4, 3)]
    public void An_empty_pool_grows_by_one_plus_the_increment_above_one(int increment, int created, int left)
    {
        var made = new List<Pooled>();
        var cache = MakeCache(increment, made);

        var item = cache.Get("spikes");

        Assert.Same(made[0], item);
        Assert.Equal(created, made.Count);
        Assert.Equal(left, cache.Count);
    }

    [Fact]
    public void Objects_are_handed_out_once_until_they_return_and_ids_stay_apart()
    {
        var cache = MakeCache(0);

        var a = (Pooled)cache.Get("spikes")!;
        var b = (Pooled)cache.Get("spikes")!;
        var bear = cache.Get("beartrap")!;
        Assert.NotSame(a, b);
        Assert.Equal("beartrap", bear.ID);

        a.Done();
        Assert.Same(a, cache.Get("spikes"));
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void An_object_returned_twice_is_still_handed_out_only_once()
    {
        var cache = MakeCache(0);
        var trap = (Pooled)cache.Get("spikes")!;

        trap.Done();
        // A second entry in the pool would let two callers share one trap, so the next two Gets
        // must differ.
        trap.Done();

        var first = cache.Get("spikes");
        var second = cache.Get("spikes");
        Assert.Same(trap, first);
        Assert.NotSame(first, second);
        Assert.Equal(2, cache.UsedCount);
    }

    [Fact]
    public void An_id_the_factory_cannot_make_gives_nothing_and_is_reported()
    {
        using var t = new TestHost();
        t.ExpectError("cache 'traps' cannot create");
        // The factory fails for any id, so even an increment of 3 leaves the pool empty.
        var cache = new Cache(_ => null, 3) { Name = "traps" };

        Assert.Null(cache.Get("ghost"));
        Assert.Equal(0, cache.Count);
        Assert.Contains(t.Problems, p => p.Contains("traps") && p.Contains("ghost"));
    }
}
