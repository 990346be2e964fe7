/*
 * Checks that registered headwear and a belly add the right number of parts to a character figure,
 * in the right place. Headwear is registered by name with a delegate that writes parts relative to
 * the head; a renderer then names it, and BuildFigure fills an array and returns how many entries
 * are in use. The tests compare that count with the count of a bare figure.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Api;

public class CharacterHeadwearTests
{
    private static readonly Color HatColor = new(0.2f, 0.4f, 0.9f);

    static CharacterHeadwearTests()
    {
        CharacterHeadwear.Register("Crown", static (ref FigurePartWriter parts, Matrix4x4 head, float r, Color hat, Color hair)
            => parts.Add(PrimitiveType.Cylinder, Matrix4x4.CreateTranslation(0f, r * 2f, 0f) * head, hat));
        // Asks for more parts than headwear may add.
        CharacterHeadwear.Register("Tower", static (ref FigurePartWriter parts, Matrix4x4 head, float r, Color hat, Color hair) =>
        {
            // Part i sits r * (2 + i) above the head's centre, so whichever of the ten are kept,
            // all pass the height check.
            for (int i = 0; i < 10; i++) parts.Add(PrimitiveType.Cube, Matrix4x4.CreateTranslation(0f, r * (2f + i), 0f) * head, hat);
        });
    }

    private static int Parts(SkinnedMeshRenderer smr, FigurePart[] into) => smr.BuildFigure(into);

    [Theory]
    [InlineData(null, 0)]
    [InlineData("None", 0)]
    [InlineData("Crown", 1)]
    [InlineData("Tower", CharacterHeadwear.MaxParts)]
    public void Registered_headwear_adds_its_parts_above_the_head_up_to_the_limit(string? headwear, int extra)
    {
        _ = new TestWorld();
        var smr = new GameObject("Figure").AddComponent<SkinnedMeshRenderer>();
        smr.HatColor = HatColor;
        var bare = new FigurePart[CharacterFigure.PartCount];
        int baseCount = Parts(smr, bare);

        smr.Headwear = headwear;
        var worn = new FigurePart[CharacterFigure.PartCount];
        int count = Parts(smr, worn);

        Assert.Equal(baseCount + extra, count);
        // Hat parts are recognised by colour alone, so HatColor must differ from every colour of
        // the bare figure.
        var hats = worn.Take(count).Where(p => p.Color == HatColor).ToArray();
        Assert.Equal(extra, hats.Length);
        Assert.All(hats, p => Assert.True(p.World.Translation.Y > smr.HeadPosition.Y, "headwear below the head's centre"));
    }

    [Fact]
    public void Unknown_headwear_is_logged_once_and_the_figure_wears_none()
    {
        _ = new TestWorld();
        var smr = new GameObject("Figure").AddComponent<SkinnedMeshRenderer>();
        var parts = new FigurePart[CharacterFigure.PartCount];
        int bare = Parts(smr, parts);
        // A new name on each run keeps a warning given earlier for the same name from upsetting
        // the count.
        smr.Headwear = "Sombrero" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture(quiet: true);

        Assert.Equal(bare, Parts(smr, parts));
        // The second build meets the same unknown name and must not add a second warning.
        Assert.Equal(bare, Parts(smr, parts));

        Assert.True(log.WaitFor("no headwear"));
        Assert.Single(log.Warnings, w => w.Contains(smr.Headwear!));
    }

    [Fact]
    public void A_belly_adds_one_part_in_front_and_the_fullest_figure_fits_the_part_count()
    {
        _ = new TestWorld();
        var smr = new GameObject("Figure").AddComponent<SkinnedMeshRenderer>();
        var parts = new FigurePart[CharacterFigure.PartCount];
        int bare = Parts(smr, parts);
        float frontmost = parts.Take(bare).Max(p => p.World.Translation.Z);

        smr.Belly = 1f;
        int withBelly = Parts(smr, parts);
        Assert.Equal(bare + 1, withBelly);
        Assert.True(parts.Take(withBelly).Max(p => p.World.Translation.Z) > frontmost, "the belly sits in front of the torso");

        smr.Headwear = "Tower";
        // The belly is still on, so this ties the constants together: bare parts, one belly and
        // MaxParts of headwear must add up to exactly PartCount.
        Assert.Equal(CharacterFigure.PartCount, Parts(smr, parts));
    }
}
