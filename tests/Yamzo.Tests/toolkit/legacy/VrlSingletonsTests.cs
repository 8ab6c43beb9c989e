/*
 * Checks how the singletons for plain objects and for components are created, kept and released,
 * plus the unique id component and the key chain. The plain singleton and its counter are static
 * and outlive a test, so the test resets the counter first and Dispose releases the instance.
 * Component singletons live on objects in the host's scene, which a new host supplies for each
 * test.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.Legacy.ToolKit.Tests;

public sealed class VrlSingletonsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose()
    {
        Counted.Release();
        host.Dispose();
    }

    public sealed class Counted
    {
        public static int Made;

        /// <summary>
        /// Counts atomically because the test reads the instance from several threads, and a plain
        /// increment could hide a second construction.
        /// </summary>
        public Counted() => System.Threading.Interlocked.Increment(ref Made);

        public static Counted Instance => VrlObjectSingleton<Counted>.Instance;

        public static void Release() => VrlObjectSingleton<Counted>.Release();
    }

    public sealed class Kit : LegacyKitSingleton<Kit>
    {
        public int Inits;

        public override void Init() => Inits++;
    }

    [Fact]
    public void Plain_object_singleton_is_created_once_across_threads_and_anew_after_release()
    {
        Counted.Made = 0;
        var seen = new Counted[16];
        Parallel.For(0, seen.Length, i => seen[i] = Counted.Instance);
        Assert.Equal(1, Counted.Made);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        // Release drops the stored instance, so the next read constructs another and the count
        // reaches 2.
        Counted.Release();
        Assert.NotSame(seen[0], Counted.Instance);
        Assert.Equal(2, Counted.Made);
    }

    [Fact]
    public void First_component_registers_and_initialises_once_and_later_ones_do_not_replace_it()
    {
        var first = host.Add<Kit>("First");
        var second = host.Add<Kit>("Second");
        Assert.Same(first, Kit.Instance);
        Assert.Equal(1, first.Inits);
        Assert.Equal(0, second.Inits);
        // After releasing the first component the lookup must still yield it, not the second one
        // that is also in the scene.
        first.Release();
        Assert.Same(first, Kit.Instance);
    }

    [Fact]
    public void Without_any_component_a_temporary_object_is_made_with_a_warning()
    {
        var warnings = new List<string>();
        void Keep(LogType type, string message, string stack) { if (type == LogType.Warning) warnings.Add(message); }
        EngineLog.MessageLogged += Keep;
        Kit? made;
        // Nothing of this type has been added to the scene, so this read itself has to create the
        // object and log the warning.
        try { made = Kit.Instance; }
        finally { EngineLog.MessageLogged -= Keep; }
        Assert.NotNull(made);
        Assert.Equal("Temp Instance of " + typeof(Kit).FullName, made!.SceneObject.Name);
        Assert.Same(made, Kit.Instance);
        var warning = Assert.Single(warnings);
        // Only the end of the message is compared, so the text before the colon is left open.
        Assert.EndsWith(": No instance of " + typeof(Kit).FullName + ", a temporary one is created.", warning);
    }

    [Fact]
    public void Uid_is_a_hyphenated_guid_and_a_second_one_on_the_object_removes_itself_on_reset()
    {
        var obj = host.Create("Holder");
        var a = obj.AddComponent<VrlObjectUid>();
        // 32 hexadecimal digits and 4 hyphens make 36 characters, the "D" form of a GUID.
        Assert.Equal(36, a.uid.Length);
        Assert.True(Guid.TryParseExact(a.uid, "D", out _));
        // Alone on its object, the component must survive a reset; the later reset of the second
        // one removes that one and leaves the first.
        a.Reset();
        Assert.Single(obj.GetComponents<VrlObjectUid>());
        var b = obj.AddComponent<VrlObjectUid>();
        Assert.NotEqual(a.uid, b.uid);
        b.Reset();
        Assert.Same(a, obj.GetComponents<VrlObjectUid>().Single());
    }

    [Fact]
    public void Key_chain_keeps_nothing()
    {
        // Both setters accept a value without storing it, so the reads give null even right after
        // a write.
        KeyChain.SetPrivateString("token", "secret");
        KeyChain.SetSharedString("token", "secret", "shared");
        Assert.Null(KeyChain.GetPrivateString("token"));
        Assert.Null(KeyChain.GetSharedString("token", "shared"));
    }
}
