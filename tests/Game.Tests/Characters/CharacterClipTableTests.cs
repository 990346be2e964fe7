/*
 * Checks that named animator states resolve to clips which pose the body, and that headwear adds
 * figure parts. The static constructor registers the clip table once, before the first test of the
 * class runs, while headwear is registered by the one test that uses it. The poses are checked
 * both by sampling a clip directly and by playing a state through an animator and reading the head
 * of the mesh.
 */
namespace Game.Tests.Characters;

public class CharacterClipTableTests
{
    static CharacterClipTableTests() => CharacterClipTable.Register();

    [Fact]
    public void Every_state_the_game_plays_is_known_and_moves_the_body()
    {
        _ = new TestWorld();
        var ani = new GameObject("Npc").AddComponent<Animator>();
        var idle = CharacterClips.Sample("Idle", 0.5f);
        foreach (var state in new[] { "Idle", "idle", "Running", "XiaoXin", "Dance", "Defeat", "Walking", "Look_Around", "Fall_Down",
                                      "Idle_Stretch", "Idle_Wave", "Idle_Phone", "Idle_Shrug" })
        {
            Assert.True(ani.HasState(state), state);
            // The reference pose is not compared with itself; its lower-case spelling only has to
            // be known.
            if (state is "Idle" or "idle") continue;
            Assert.NotEqual(idle, CharacterClips.Sample(state, 0.5f));
        }
    }

    [Theory]
    [InlineData("Idle", 1.5f, 1.9f)]
    [InlineData("Fall_Down", 0f, 0.5f)]
    [InlineData("Defeat", 0.9f, 1.4f)]
    public void A_state_poses_the_body_under_its_animator(string state, float minHeadY, float maxHeadY)
    {
        var w = new TestWorld(0.1);
        var root = new GameObject("Npc");
        var ani = root.AddComponent<Animator>();
        var body = new GameObject("Body");
        // The renderer sits on a child, so the pose has to reach it from the animator above.
        body.Transform.SetParent(root.Transform);
        var smr = body.AddComponent<SkinnedMeshRenderer>();
        ani.Play(state);
        // Twenty steps of 0.1 make 2 s of play, so Fall_Down is judged with the head already at
        // 0.5 or lower.
        w.Step(20);
        Assert.InRange(smr.HeadPosition.Y, minHeadY, maxHeadY);
    }

    [Theory]
    [InlineData("Cap", 2)]
    [InlineData("TopHat", 2)]
    [InlineData("Bun", 1)]
    public void Each_kind_of_headwear_adds_its_parts(string headwear, int parts)
    {
        HeadwearTable.Register();
        _ = new TestWorld();
        var smr = new GameObject("Npc").AddComponent<SkinnedMeshRenderer>();
        var buffer = new FigurePart[CharacterFigure.PartCount];
        // Counting the bare figure first keeps the test independent of how many parts a body has.
        int bare = smr.BuildFigure(buffer);
        smr.Headwear = headwear;
        Assert.Equal(bare + parts, smr.BuildFigure(buffer));
    }
}
