/*
 * Checks when renderers share a material and when they own a copy, plus transparency, cloning and
 * the tinting of character figures. Reading Material gives the renderer its own instance, made
 * from the shared one on first use, while SharedMaterial returns whatever is in use without
 * copying. Edits through Material therefore stay with one renderer.
 */
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Api;

public class MaterialTests
{
    [Fact]
    public void EachRendererTintsItsOwnInstance()
    {
        _ = new TestWorld();
        var shared = new Material(Color.White, "Skin");
        var a = new GameObject("A").AddComponent<SkinnedMeshRenderer>();
        var b = new GameObject("B").AddComponent<SkinnedMeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        a.Material.Color = new Color(1f, 0.5f, 0.5f);

        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Color.White, b.Material.Color);
        Assert.NotSame(a.Material, b.Material);
        Assert.Same(a.Material, a.Material);
        // Once the copy exists it takes the place of the shared material on this renderer, so both
        // properties return it.
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Equal("Skin", a.Material.Name);
    }

    [Fact]
    public void AssigningAMaterialSharesItAndTheNextEditCopiesIt()
    {
        _ = new TestWorld();
        var face = new Material(new Color(1f, 0.8f, 0.2f), "Face");
        var r = new GameObject("Face").AddComponent<MeshRenderer>();
        r.Material.Color = Color.Green;

        // The renderer already owns an edited instance here; assigning must drop it, so that the
        // next read copies the new material.
        r.Material = face;
        Assert.Same(face, r.SharedMaterial);
        r.Material.Emission = Color.White;
        Assert.Equal(Color.Black, face.Emission);
        Assert.Equal(face.Color, r.Material.Color);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0f, true)]
    public void AlphaBelowOneDrawsTransparent(float alpha, bool transparent)
    {
        Assert.Equal(transparent, new Material(Color.Red.WithAlpha(alpha)).IsTransparent);
    }

    [Fact]
    public void CopiesOfATemplateAreDrawnAndTintedOneByOne()
    {
        var w = new TestWorld();
        var template = new GameObject("Npc").AddComponent<SkinnedMeshRenderer>();
        template.SharedMaterial = new Material(Color.White, "Body");
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        a.Material.Color = new Color(1f, 0f, 0f);
        Assert.Equal(Color.White, b.Material.Color);
        Assert.Equal(Color.White, template.Material.Color);

        var drawn = new List<Renderer>();
        w.Backend.OnRender = world => drawn.AddRange(RenderRegistry.Of(world).Renderers);
        EngineObject.Destroy(b.GameObject);
        w.Step(); // b is destroyed at the end of this frame
        // The frame that destroys b may still have listed it, so only the renderers of the next
        // frame are judged.
        drawn.Clear();
        w.Step();
        Assert.Contains(a, drawn);
        Assert.Contains(template, drawn);
        Assert.DoesNotContain(drawn, r => ReferenceEquals(r, b));
    }

    [Fact]
    public void ARedTintTurnsACharacterRedAtItsBrightnessNotBlack()
    {
        _ = new TestWorld();
        var smr = new GameObject("Guard").AddComponent<SkinnedMeshRenderer>();
        smr.ShirtColor = new Color(0.1f, 0.6f, 0.6f);
        smr.PantsColor = new Color(0.2f, 0.3f, 0.7f);
        var plain = new FigurePart[CharacterFigure.PartCount];
        int n = smr.BuildFigure(plain);

        smr.Material.Color = new Color(1f, 0f, 0f);
        var red = new FigurePart[CharacterFigure.PartCount];
        Assert.Equal(n, smr.BuildFigure(red));

        var eyes = new Color(0.08f, 0.08f, 0.1f);
        for (int i = 0; i < n; i++)
        {
            // Parts in this eye colour are left out of the check, so the literal has to match the
            // figure's eyes exactly.
            if (plain[i].Color == eyes) continue;
            var c = red[i].Color;
            Assert.True(c.G == 0f && c.B == 0f, $"part {i} is not pure red: {c}");
            // Weighted brightness of the untinted part. The shirt (0.1, 0.6, 0.6) gives 0.03 +
            // 0.354 + 0.066 = 0.45, so its red must reach 0.45, where plain multiplication by the
            // tint would leave 0.1.
            float before = 0.3f * plain[i].Color.R + 0.59f * plain[i].Color.G + 0.11f * plain[i].Color.B;
            Assert.True(c.R >= MathF.Min(1f, before) - 1e-4f, $"part {i} went dark: {plain[i].Color} -> {c}");
        }

        // A white tint must give back the untinted colours, which also shows that tinting does not
        // alter the stored shirt and trouser colours.
        smr.Material.Color = Color.White;
        var white = new FigurePart[CharacterFigure.PartCount];
        smr.BuildFigure(white);
        for (int i = 0; i < n; i++) Assert.Equal(plain[i].Color, white[i].Color);
    }
}
