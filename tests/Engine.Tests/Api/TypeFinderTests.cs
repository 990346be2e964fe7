/*
 * Checks how TypeFinder turns a name into a type, and how it and ReferencedAssemblies behave when
 * assemblies load on another thread meanwhile. The two threaded tests build small assemblies in
 * memory with Define and Image, one of which refers to an assembly the runtime can't find by
 * itself. Resolving that reference raises AssemblyResolve, where a handler parks one thread on an
 * event while the test thread acts. Loaded assemblies and the handler belong to the whole process,
 * so names carry a fresh GUID and the handler is removed in a finally block.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Api;

public class TypeFinderTests
{
    [Theory]
    [InlineData("Engine.Tests.Support.Probe", typeof(Probe))]
    [InlineData("Probe", typeof(Probe))]
    [InlineData("Engine.Transform", typeof(Transform))]
    [InlineData("NoSuchTypeAnywhere", null)]
    [InlineData("", null)]
    public void FindsByFullOrSimpleNameAndAnswersNullForUnknownNames(string name, Type? expected)
        => Assert.Equal(expected, TypeFinder.Find(name));

    /// <summary>
    /// The simple name matches in both calls; Probe is a Behaviour but no Collider, so the second
    /// answer must be null and not a type the caller can't use.
    /// </summary>
    [Fact]
    public void ABaseTypeFiltersOutNamesakesOfTheWrongKind()
    {
        Assert.Equal(typeof(Probe), TypeFinder.Find("Probe", typeof(Behaviour)));
        Assert.Null(TypeFinder.Find("Probe", typeof(Collider)));
    }

    [Fact]
    public void AMissWhoseSearchOverlapsTheLoadOfTheTypeIsNotRemembered()
    {
        string id = Guid.NewGuid().ToString("N");
        string lateName = "Late" + id;
        // Built up front, so that while the worker is held only the load itself remains to be
        // done.
        byte[] lateImage = Image("LateAsm" + id, lateName, typeof(object));
        // The gate's one class derives from a class of an assembly that is nowhere to be found, so
        // indexing the gate asks the runtime to resolve that assembly: there the search is held.
        string missing = "Missing" + id;
        // Only the type is kept: this assembly is never saved or loaded, which leaves the gate's
        // base class unresolvable.
        var gateBase = Define(missing, "GateBase", typeof(object)).Type;
        TypeFinder.Find("Absent" + id); // a first miss has loaded what the program references
        AssemblyLoadContext.Default.LoadFromStream(new MemoryStream(Image("Gate" + id, "Gate" + id, gateBase)));

        using var searching = new ManualResetEventSlim();
        using var loaded = new ManualResetEventSlim();
        Thread? worker = null;
        // Starts as a type no search here returns, so the null asserted below can only come from
        // the worker's finished call.
        Type? workerSaw = typeof(void);
        ResolveEventHandler hold = (_, e) =>
        {
            // Only the worker is held and only its arrival is signalled; another thread resolving
            // the same name passes through. The event gives a full display name with version and
            // culture, hence the prefix test.
            if (Thread.CurrentThread == worker && e.Name!.StartsWith(missing, StringComparison.Ordinal))
            {
                searching.Set();
                loaded.Wait(TimeSpan.FromSeconds(10));
            }
            return null;
        };
        AppDomain.CurrentDomain.AssemblyResolve += hold;
        try
        {
            worker = new Thread(() => workerSaw = TypeFinder.Find(lateName)) { IsBackground = true };
            worker.Start();
            Assert.True(searching.Wait(TimeSpan.FromSeconds(10)), "the worker's search never reached the gate");
            var late = AssemblyLoadContext.Default.LoadFromStream(new MemoryStream(lateImage));
            loaded.Set();
            // Joining first guarantees that the worker's write to workerSaw is visible here.
            Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

            Assert.Null(workerSaw); // its list of assemblies was taken before the load
            // The same name now has to be found; a null remembered from the worker's overlapping
            // search would be returned here instead.
            Assert.Same(late.GetType(lateName), TypeFinder.Find(lateName));
        }
        finally
        {
            AppDomain.CurrentDomain.AssemblyResolve -= hold;
            // After a failed assertion the worker may still be parked, and this lets it go at once
            // instead of after its timeout.
            loaded.Set();
        }
    }

    [Fact]
    public void ACallerThatComesWhileAnotherThreadLoadsTheReferencesWaitsForThem()
    {
        string id = Guid.NewGuid().ToString("N");
        string referenced = "Referenced" + id;
        var (referencedBuilder, referencedBase) = Define(referenced, "Base" + id, typeof(object));
        var referencedImage = new MemoryStream();
        referencedBuilder.Save(referencedImage);
        // The entry's class derives from the referenced one, so the saved image carries a
        // reference to an assembly that exists only in referencedImage.
        var entry = AssemblyLoadContext.Default.LoadFromStream(new MemoryStream(Image("Entry" + id, "Entry" + id, referencedBase)));
        var references = new ReferencedAssemblies(entry);

        using var loading = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Thread? loader = null;
        ResolveEventHandler hold = (_, e) =>
        {
            if (!e.Name!.StartsWith(referenced, StringComparison.Ordinal)) return null;
            if (Thread.CurrentThread == loader)
            {
                loading.Set();
                release.Wait(TimeSpan.FromSeconds(10));
            }
            // ToArray copies the whole content whatever the stream's position, which Save has
            // moved, so the load reads from the first byte.
            return AssemblyLoadContext.Default.LoadFromStream(new MemoryStream(referencedImage.ToArray()));
        };
        AppDomain.CurrentDomain.AssemblyResolve += hold;
        try
        {
            loader = new Thread(references.EnsureLoaded) { IsBackground = true };
            loader.Start();
            Assert.True(loading.Wait(TimeSpan.FromSeconds(10)), "the loader never reached the referenced assembly");

            bool loadedWhenWaiterReturned = false;
            var waiter = new Thread(() =>
            {
                references.EnsureLoaded();
                // Looked up on the waiter's own thread right after its call returns; a check after
                // the joins would also pass if it had come back too early.
                loadedWhenWaiterReturned = AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == referenced);
            }) { IsBackground = true };
            waiter.Start();
            // Let the waiter go as far as it goes on its own: back already, or held until the load ends.
            SpinWait.SpinUntil(() => !waiter.IsAlive || waiter.ThreadState.HasFlag(ThreadState.WaitSleepJoin), TimeSpan.FromSeconds(10));
            release.Set();
            Assert.True(loader.Join(TimeSpan.FromSeconds(10)) && waiter.Join(TimeSpan.FromSeconds(10)));

            Assert.True(loadedWhenWaiterReturned);
            Assert.True(references.Loaded);
        }
        finally
        {
            AppDomain.CurrentDomain.AssemblyResolve -= hold;
            release.Set();
        }
    }

    private static byte[] Image(string assembly, string type, Type baseType)
    {
        var image = new MemoryStream();
        Define(assembly, type, baseType).Assembly.Save(image);
        return image.ToArray();
    }

    // A class of an assembly built in memory; unless saved and loaded, the runtime never sees it.
    private static (PersistedAssemblyBuilder Assembly, Type Type) Define(string assembly, string type, Type baseType)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(assembly), typeof(object).Assembly);
        var t = builder.DefineDynamicModule(assembly).DefineType(type, TypeAttributes.Public | TypeAttributes.Class, baseType);
        // The generated constructor calls the base class's parameterless one, so a class used as a
        // base here needs its own as well.
        t.DefineDefaultConstructor(MethodAttributes.Public);
        return (builder, t.CreateType());
    }
}
