using System.Numerics;
using Engine;

namespace Engine.Tests.Support;

// Component and asset types that the fixture files under Fixtures/content name.

public enum ProbeMode { Simple, Sliced, Filled }

[Serializable]
public sealed class ProbeStats
{
    public int Hp;
    public float Speed = 1f;
    public Transform? Target;
}

public struct ProbeLink
{
    public float Weight;
    public Transform? Target;
}

/// <summary>Fields of the primitive types that no number converts to by a plain cast.</summary>
public sealed class Keyed : Behaviour
{
    public char key;
    public nint handle;
}

/// <summary>Records its hooks and what it saw of its fields when they ran.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Calls = new();

    public float speed;
    public int count;
    public bool flag;
    public string label = "";
    public ProbeMode mode;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public GameObject? other;
    public Transform? target;
    public Probe? peer;
    public Marker? marker;
    public Probe[] peers = [];
    public List<Transform> path = new();
    public ProbeStats stats = new();
    public List<ProbeStats> waves = new();
    public ProbeLink link;
    [SerializeField] private int secret;
    private int notAuthored = 5;
    public Tuning? tuning;
    public TextAsset? notes;
    public Sprite? icon;
    public GameObject? prefab;
    public AudioClip? clip;

    public float Power { get; set; }

    public int Secret { get => secret; set => secret = value; }

    public int NotAuthored { get => notAuthored; set => notAuthored = value; }

    /// <summary>The peer's label as seen in Awake: proves all objects of a batch exist and are filled first.</summary>
    public string? PeerLabelAtAwake { get; private set; }

    public float SpeedAtAwake { get; private set; } = -1;

    protected internal override void Awake()
    {
        SpeedAtAwake = speed;
        PeerLabelAtAwake = peer?.label;
        Calls.Add(GameObject.Name + ":awake");
    }

    protected internal override void OnEnable() => Calls.Add(GameObject.Name + ":enable");

    protected internal override void Start() => Calls.Add(GameObject.Name + ":start");
}

public sealed class Marker : Behaviour
{
}

/// <summary>A component that content cannot create: it has no constructor without arguments.</summary>
public sealed class Unbuildable : Behaviour
{
    public Unbuildable(int size) => Size = size;

    public int Size { get; }
}

public sealed class Tuning : DataAsset
{
    public float Gravity;
    public int[] Levels = [];
    public ProbeStats[] Waves = [];
    public Vector3 CameraDirection;
}

public sealed class OtherData : DataAsset
{
    public string Note = "";
}
