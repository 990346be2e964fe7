/*
 * Measures three costs of scene content: parsing its text, instantiating the parsed form, and
 * building objects directly in code. Setup generates the text once and keeps both it and its
 * parsed form, so InstantiateContent does not pay for parsing. The two building benchmarks share
 * one world and end with Clear, which makes teardown part of their time and leaves the world empty
 * for the next invocation.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// Building a 300-object scene from parsed content (reflection over authored fields, references
/// by id) beside building the same objects in code. Both tear the objects down again.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBench
{
    private const int Count = 300;

    private World world = null!;
    private SceneContent content = null!;
    private string json = "";

    public sealed class Mover : Behaviour
    {
        public float Speed;
        public Vector3 Offset;
        public Color Tint = Color.White;
        public Transform? Target;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        world = new World(new HeadlessBackend());
        World.Current = world;
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int i = 1; i <= Count; i++)
        {
            string parent = i % 10 == 1 ? "null" : (i - i % 10 + 1).ToString();
            // FullName of the nested class is Benchmarks.ContentLoadBench+Mover. The targets form
            // a ring: object 5 refers to 6, and 300 % 300 + 1 leads the last one back to 1.
            sb.Append($"{{ \"id\": {i}, \"name\": \"O{i}\", \"parent\": {parent}, \"position\": [{i}, 0, 1], \"rotation\": [0, 90, 0], ")
              .Append($"\"components\": [ {{ \"type\": \"{typeof(Mover).FullName}\", \"fields\": {{ \"Speed\": 2.5, \"Offset\": [1, 2, 3], \"Tint\": \"#FF8800\", \"Target\": {{\"ref\": {(i % Count) + 1}}} }} }} ] }}")
              .Append(i < Count ? ",\n" : "\n");
        }
        json = sb.Append("] }").ToString();
        content = SceneContent.Parse(json, "bench")!;
    }

    [Benchmark(Description = "parse 300-object scene text")]
    public int Parse() => SceneContent.Parse(json, "bench")!.Count;

    [Benchmark(Description = "instantiate parsed 300-object scene")]
    public int InstantiateContent()
    {
        int n = content.Instantiate(world, null).Count;
        Clear();
        return n;
    }

    [Benchmark(Baseline = true, Description = "peer: the same 300 objects built in code")]
    public int BuildInCode()
    {
        var objects = new GameObject[Count];
        var movers = new Mover[Count];
        for (int i = 0; i < Count; i++)
        {
            var go = objects[i] = new GameObject("O" + (i + 1));
            // The first of every ten objects stays a root and the next nine hang under it: index
            // 14 gets objects[10], which exists already because its index is lower.
            if (i % 10 != 0) go.Transform.SetParent(objects[i - i % 10].Transform, false);
            go.Transform.LocalPosition = new Vector3(i + 1, 0, 1);
            go.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            var m = movers[i] = go.AddComponent<Mover>();
            m.Speed = 2.5f;
            m.Offset = new Vector3(1, 2, 3);
            // The same tint as #FF8800 in the text: 0x88 is 136, and 136 / 255 is about 0.533.
            m.Tint = new Color(1, 0x88 / 255f, 0);
        }
        // Needs its own pass, since a target is the next object, which does not exist yet while
        // its predecessor is built. The modulo links index 299 to 0.
        for (int i = 0; i < Count; i++) movers[i].Target = objects[(i + 1) % Count].Transform;
        Clear();
        return Count;
    }

    private void Clear()
    {
        // The loop relies on this being a live view that shrinks as roots are destroyed.
        var roots = world.Roots;
        while (roots.Count > 0) world.DestroyImmediate(roots[^1]);
    }
}
