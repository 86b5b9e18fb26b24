/*
 * Exercises KeyedPool with no world or host: plain Template objects are the keys and named Item
 * objects the pooled values. Adding or obtaining gives a handle that carries the item and a
 * generation, and the tests use it to tell one use of an item from a later use of the same item.
 * Tests that watch resets pass a callback that counts into Item.Resets, so the count shows how
 * many frees were accepted. The last test drives Cycle over a warmed pool and measures what it
 * allocates.
 */
using Tallowick.Pooling;

namespace Tallowick.Tests.Pooling;

public sealed class KeyedPoolTests
{
    private sealed class Template;

    private sealed class Item(string name)
    {
        public string Name { get; } = name;

        public int Resets { get; set; }
    }

    [Fact]
    public void A_freed_item_is_reset_and_handed_out_again_only_for_its_own_key()
    {
        var pool = new KeyedPool<Template, Item>(static item => item.Resets++);
        var crate = new Template();
        var barrel = new Template();
        var made = pool.Add(crate, new Item("crate 1"));
        // Add without startIdle counts the item as already handed out, so nothing is idle for
        // crate until the free below.
        Assert.False(pool.TryObtain(crate, out _));

        Assert.True(pool.Free(made));
        Assert.Equal(1, made.Item!.Resets);
        Assert.Equal(1, pool.IdleCount(crate));
        Assert.False(pool.TryObtain(barrel, out _));

        Assert.True(pool.TryObtain(crate, out var again));
        Assert.Same(made.Item, again.Item);
        // The item is the same object, so only the generation, one higher per use here, tells the
        // new handle from the old one.
        Assert.Equal(made.Generation + 1, again.Generation);
        Assert.Equal(0, pool.IdleCount(crate));
    }

    [Fact]
    public void A_free_of_an_earlier_use_a_second_free_or_a_stranger_is_refused()
    {
        var pool = new KeyedPool<Template, Item>(static item => item.Resets++);
        var template = new Template();
        var first = pool.Add(template, new Item("gift"));
        Assert.True(pool.Free(first));

        // The same use freed again, and then a late free of it after the item was handed out anew.
        Assert.False(pool.Free(first));
        Assert.True(pool.TryObtain(template, out var second));
        // Both handles hold the same item, so this refusal has to come from the outdated
        // generation and not from the item.
        Assert.False(pool.Free(first));
        Assert.False(pool.Free(new Item("stranger")));
        Assert.False(pool.Free(default(PoolHandle<Item>)));
        // Still 1: only the first free was accepted, and the refused ones must not run the reset
        // callback on an item in use.
        Assert.Equal(1, second.Item!.Resets);

        // Freeing by item carries no generation, so it ends whichever use is current.
        Assert.True(pool.Free(second.Item));
        Assert.Equal(2, second.Item.Resets);
    }

    [Fact]
    public void Items_added_idle_wait_to_be_obtained_and_a_removed_one_is_never_handed_out()
    {
        var pool = new KeyedPool<Template, Item>();
        var template = new Template();
        var kept = new Item("kept");
        var gone = new Item("gone");
        pool.Add(template, kept, startIdle: true);
        pool.Add(template, gone, startIdle: true);
        Assert.Equal(2, pool.IdleCount(template));

        Assert.True(pool.Remove(gone));
        Assert.False(pool.Contains(gone));
        Assert.True(pool.TryObtain(template, out var handed));
        Assert.Same(kept, handed.Item);
        Assert.False(pool.TryObtain(template, out _));
    }

    [Fact]
    public void Obtaining_and_freeing_allocate_nothing_once_warm()
    {
        var pool = new KeyedPool<Template, Item>(static item => item.Resets++);
        var templates = new[] { new Template(), new Template() };
        foreach (var template in templates)
        {
            pool.Add(template, new Item("a"), startIdle: true);
            pool.Add(template, new Item("b"), startIdle: true);
        }

        // Two templates with two items each give at most four handles at once; Cycle fills this
        // array without a bounds check of its own.
        var handles = new PoolHandle<Item>[4];
        // One unmeasured pass, so that whatever is allocated on first use falls before the first
        // reading.
        Cycle(pool, templates, handles);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Cycle(pool, templates, handles);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Cycle(KeyedPool<Template, Item> pool, Template[] templates, PoolHandle<Item>[] handles)
    {
        var n = 0;
        for (var t = 0; t < templates.Length; t++)
        {
            // Everything is obtained before anything is freed: a free inside this loop would make
            // the item idle again and the loop would never end.
            while (pool.TryObtain(templates[t], out var handle))
            {
                handles[n++] = handle;
            }
        }

        for (var i = 0; i < n; i++)
        {
            pool.Free(handles[i]);
        }
    }
}
