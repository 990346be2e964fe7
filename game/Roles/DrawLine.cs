/// <summary>A fan of lines around the object, cut off where they meet a wall; shows an NPC's sight.</summary>
public class DrawLine : Behaviour
{
    /// <summary>Template of one line (an object with a <see cref="LineRenderer"/>).</summary>
    public GameObject? Line;
    public int lineCount;
    /// <summary>Spread of the fan in degrees.</summary>
    public float angle;
    public float radius;
    public Vector3 up = new(0f, 0.2f, 0f);

    private float eachAngle;
    private LineRenderer?[] lines = [];
    private Quaternion[] turns = [];
    private float turnsAngle = float.NaN;
    // Sight lines of one step: [0] straight up from the eye (where every line starts), then one per line.
    private Vector3[] ends = [];
    private Vector3[] tips = [];
    private RaycastHit[] hits = [];
    private int wallMask;
    // What the lines were last cast from; while none of it changes, neither do their ends.
    private bool cast;
    private Vector3 castPosition, castUp;
    private Quaternion castRotation;
    private float castRadius;
    private int castWalls;

    protected override void Start()
    {
        wallMask = LayerMask.GetMask("Wall");
        if (lineCount < 0 || Line is null)
        {
            Log.Error($"DrawLine on {GameObject.Name}: needs a line template and a line count of 0 or more");
            return;
        }
        lines = new LineRenderer?[lineCount];
        turns = new Quaternion[lineCount];
        ends = new Vector3[lineCount + 1];
        tips = new Vector3[lineCount];
        hits = new RaycastHit[lineCount + 1];
        eachAngle = angle / lineCount;
        for (int i = 0; i < lineCount; i++)
        {
            var copy = Instantiate(Line);
            copy.Transform.SetParent(Transform, true);
            lines[i] = copy.GetComponent<LineRenderer>();
        }
    }

    // The lines are only seen, so they are cast when a frame is drawn, not every physics step;
    // a pose that has not changed since is not cast again.
    protected override void OnBeforeDraw()
    {
        if (lines.Length == 0) return;
        bool turned = angle != turnsAngle;
        if (turned) ComputeTurns();
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        int walls = Physics.LayersVersion(wallMask);
        if (cast && !turned && position == castPosition && rotation == castRotation && up == castUp && radius == castRadius && walls == castWalls) return;
        (cast, castPosition, castRotation, castUp, castRadius, castWalls) = (true, position, rotation, up, radius, walls);
        var forward = Transform.Forward;
        var eye = position + up;
        // A line's end is where the sight line from the eye towards that point raised by up first
        // meets a wall, else the point itself; all of them are cast together.
        ends[0] = eye + up;
        for (int i = 0; i < lines.Length; i++)
        {
            tips[i] = position + Vector3.Transform(forward, turns[i]) * radius + up;
            ends[i + 1] = tips[i] + up;
        }
        Physics.LinecastsFrom(eye, ends, hits, wallMask, QueryTriggerInteraction.Ignore);
        var start = hits[0].Collider is not null ? hits[0].Point : eye;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line == null) continue;
            line.SetPosition(0, start);
            line.SetPosition(1, hits[i + 1].Collider is not null ? hits[i + 1].Point : tips[i]);
        }
    }

    /// <summary>Each line's turn about the vertical axis; the fan starts one step further round than half the spread.</summary>
    private void ComputeTurns()
    {
        turnsAngle = angle;
        for (int i = 0; i < turns.Length; i++)
            turns[i] = MathUtil.FromEuler(0f, -angle * 0.5f + eachAngle * (i - 1), 0f);
    }
}
