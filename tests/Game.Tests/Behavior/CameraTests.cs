/*
 * Checks CameraCtrl in two settings. CameraTests uses a small fixture scene to check the plain
 * follow and the end shot started by LookPlayer. CameraFramingTests uses real levels to check how
 * the camera stays centred on the ground and moves forward when the ground's far edge would be
 * drawn in the HUD band. Tests place the player, step frames and compare the camera with an
 * expected position, which for the framing search comes from Reference, a direct version of the
 * same search.
 */
namespace Game.Tests.Behavior;

public class CameraTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_camera_follows_only_when_IsRun_and_the_end_shot_always_moves_and_turns_it(bool isRun)
    {
        using var game = new GameHarness(null, "Scenes/Fixtures/PlayerOnly").Start();
        var cam = Camera.Main!;
        var ctrl = cam.GetComponent<CameraCtrl>()!;
        var player = game.Main.Player;
        ctrl.IsRun = isRun;
        // Taking the present offset as dis means the follow has nothing to correct at first, so
        // any movement comes from moving the player.
        ctrl.dis = cam.Transform.Position - player.Transform.Position;
        var start = cam.Transform.Position;

        var moved = player.Transform.Position + new Vector3(2f, 0f, 1f);
        // Body and transform are moved together, so that neither can bring back the old place
        // during the steps.
        player.GetComponent<Rigidbody>()!.Position = moved;
        player.Transform.Position = moved;
        game.Step(3);
        var expectedFollow = isRun ? moved + ctrl.dis : start;
        Assert.True(Vector3.Distance(expectedFollow, cam.Transform.Position) < 0.05f, $"camera at {cam.Transform.Position}, expected {expectedFollow}");

        var from = cam.Transform.Position;
        var rotation = cam.Transform.Rotation;
        // Worked out after the follow has settled, because the end shot goes to the player's
        // position plus dir, not plus dis.
        var target = player.Transform.Position + ctrl.dir;
        ctrl.LookPlayer();
        game.Step(1);
        Assert.True(Vector3.Distance(target, cam.Transform.Position) > 0.1f, "the shot snapped instead of moving over time");
        game.Step(130);

        Assert.True(Vector3.Distance(target, cam.Transform.Position) < 0.05f, $"camera at {cam.Transform.Position}, expected {target}");
        // The turn aims from where the camera stood when the shot began.
        var expectedForward = Vector3.Normalize(-ctrl.dir);
        // From the end position, -dir points back at the player. A dot product of 0.999 between
        // unit vectors allows about 2.6 degrees.
        Assert.True(Vector3.Dot(expectedForward, cam.Transform.Forward) > 0.999f);
        Assert.NotEqual(rotation, cam.Transform.Rotation);
    }
}

public class CameraFramingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_level_camera_centres_the_arena_and_keeps_its_far_edge_under_the_HUD_near_it(int level)
    {
        using var game = new GameHarness(level).Start();
        var cam = Camera.Main!;
        var ctrl = cam.GetComponent<CameraCtrl>()!;
        var ground = GameObject.Find("Ground")!.Transform;
        float w = cam.PixelWidth, h = cam.PixelHeight;
        var player = game.Main.Player;

        // Narrower than the view: no sky beside it, wherever the player stands across it.
        foreach (float x in new[] { -6f, 0f, 6f })
        {
            var at = new Vector3(ground.Position.X + x, 0f, player.Transform.Position.Z);
            player.Transform.Position = at;
            player.GetComponent<Rigidbody>()!.Position = at;
            game.Step(2);
            var centre = cam.WorldToScreenPoint(ground.Position);
            // The player's sideways offset must not show: the ground's centre may be off the
            // middle by at most 2% of the view width.
            Assert.True(MathF.Abs(centre.X - w / 2) < 0.02f * w, $"level {level}: arena centre drawn at x {centre.X} of {w}");
            var p = cam.WorldToScreenPoint(player.Transform.Position);
            // Screen Y grows upwards, so PlayerLowest is a fraction measured from the bottom and
            // HudBand one measured from the top. On a view 720 pixels high, a HudBand of 0.1 would
            // put the upper limit at 648.
            Assert.True(p.Y > h * ctrl.PlayerLowest - 1f && p.Y < h * (1f - ctrl.HudBand), $"level {level}: player drawn at y {p.Y} of {h}");
        }

        // Near the far edge, that edge is drawn under the HUD band, not behind it.
        float farZ = ground.Position.Z + ground.LocalScale.Z / 2;
        var near = new Vector3(ground.Position.X, 0f, farZ - 6f);
        player.Transform.Position = near;
        player.GetComponent<Rigidbody>()!.Position = near;
        game.Step(2);
        var edge = cam.WorldToScreenPoint(new Vector3(ground.Position.X, 0f, farZ));
        // The extra pixel is needed because the search ends on the last place where the edge was
        // still just above the limit.
        Assert.True(edge.Y <= h * (1f - ctrl.HudBand) + 1f, $"level {level}: far edge drawn at y {edge.Y}, under the HUD from {h * (1f - ctrl.HudBand)}");
    }

    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(-5f, 2f)]
    [InlineData(4f, 7f)]
    [InlineData(0f, 9.5f)]
    public void The_follow_lands_exactly_where_moving_the_camera_through_the_search_would_also_when_the_player_stands(float x, float zFromFarEdge)
    {
        using var game = new GameHarness(5).Start();
        var cam = Camera.Main!;
        var ctrl = cam.GetComponent<CameraCtrl>()!;
        var ground = GameObject.Find("Ground")!.Transform;
        var player = game.Main.Player;
        float farZ = ground.Position.Z + ground.LocalScale.Z / 2;
        var at = new Vector3(ground.Position.X + x, 0f, farZ - zFromFarEdge);
        player.Transform.Position = at;
        player.GetComponent<Rigidbody>()!.Position = at;
        game.Step(1);
        // Must be read before Reference is called, since that moves the camera while it searches.
        var framed = cam.Transform.Position;
        // Compared without tolerance, so the controller and Reference have to agree to the last
        // bit. A change to the order of the arithmetic or the number of search steps in one must
        // be made in the other.
        Assert.Equal(Reference(cam, ctrl, ground, player.Transform.Position), framed);

        // Standing still, the camera keeps the same place; moved away meanwhile, it is put back.
        cam.Transform.Position = framed + Vector3.One;
        game.Step(2);
        Assert.Equal(framed, cam.Transform.Position);
    }

    [Fact]
    public void A_camera_under_a_moved_parent_frames_the_same_spot_as_a_root_one()
    {
        using var game = new GameHarness(5).Start();
        var cam = Camera.Main!;
        var ctrl = cam.GetComponent<CameraCtrl>()!;
        var ground = GameObject.Find("Ground")!.Transform;
        var player = game.Main.Player;
        var rig = new GameObject("CameraRig");
        // If the controller wrote its world position as a local one, the camera would end up off
        // by this offset.
        rig.Transform.Position = new Vector3(3f, 1f, -2f);
        cam.Transform.SetParent(rig.Transform);
        float farZ = ground.Position.Z + ground.LocalScale.Z / 2;
        // Far from the far edge, so the forward search moves the camera on.
        var at = new Vector3(ground.Position.X + 2f, 0f, farZ - 14f);
        player.Transform.Position = at;
        player.GetComponent<Rigidbody>()!.Position = at;

        game.Step(1);

        var expected = Reference(cam, ctrl, ground, player.Transform.Position);
        // Going through the parent's transform adds rounding, so this comparison needs a
        // tolerance, unlike the one for a root camera.
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-3f, $"camera at {cam.Transform.Position}, expected {expected}");
        // Guards the test itself: without a forward move of more than 0.1, it would only have
        // checked the plain follow.
        Assert.True(expected.Z > at.Z + ctrl.dis.Z + 0.1f, $"the search did not move the camera on: {expected} vs {at + ctrl.dis}");
    }

    // The search done by writing every tried position into the camera's transform and projecting.
    private static Vector3 Reference(Camera cam, CameraCtrl ctrl, Transform ground, Vector3 player)
    {
        var t = cam.Transform;
        var keep = t.Position;
        // Treats the ground as an unrotated box whose world size equals its scale, so half the
        // scale on either side of its position gives the edges.
        var half = ground.LossyScale * 0.5f;
        float minX = ground.Position.X - half.X, maxX = ground.Position.X + half.X;
        float minZ = ground.Position.Z - half.Z, maxZ = ground.Position.Z + half.Z;
        t.Position = player + ctrl.dis;
        var pos = t.Position;
        // Half the view's width at the distance of dis. For a length of 10, a 60 degree field of
        // view and an aspect of 16:9 it is 10 * 0.577 * 1.778, about 10.26.
        float halfWidth = ctrl.dis.Length() * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f) * cam.Aspect;
        float centre = (minX + maxX) * 0.5f, roomX = (maxX - minX) * 0.5f + ctrl.SideMargin - halfWidth;
        // roomX is how far the camera may leave the centre before the view passes the side margin.
        // With a ground half-width of 8, a margin of 1 and a view half-width of 10.26 it is -1.26,
        // so the camera stays centred. The check also keeps Math.Clamp from getting a minimum
        // above its maximum, which throws.
        pos.X = centre + (roomX <= 0f ? 0f : Math.Clamp(player.X + ctrl.dis.X - centre, -roomX, roomX));
        float h = cam.PixelHeight;
        float Y(Vector3 camAt, Vector3 w)
        {
            t.Position = camAt;
            var s = cam.WorldToScreenPoint(w);
            // A point level with or behind the camera has no usable projection, so it counts as
            // above any limit.
            return s.Z <= 0f ? float.MaxValue : s.Y;
        }
        var far = new Vector3(pos.X, 0f, maxZ);
        // The search runs only if the far edge would be drawn inside the HUD band; otherwise the
        // plain follow depth stands.
        if (Y(pos, far) > h * (1f - ctrl.HudBand))
        {
            float lo = pos.Z, hi = pos.Z + (maxZ - minZ);
            // Each pass halves the range, so 14 passes narrow it to 1/16384 of the ground's depth,
            // about 0.0024 units for a depth of 40.
            for (int i = 0; i < 14; i++)
            {
                float mid = (lo + hi) * 0.5f;
                var tried = pos with { Z = mid };
                // Moving forward lowers both points on the screen. The camera goes on only while
                // the edge is still in the band and the player is still above PlayerLowest, so
                // whichever limit is reached first stops it.
                if (Y(tried, far) > h * (1f - ctrl.HudBand) && Y(tried, player) > h * ctrl.PlayerLowest) lo = mid;
                else hi = mid;
            }
            // Taking lo and not hi gives a place that passed both tests, or the starting depth if
            // none did, so the search never picks a tried place that put the player too low.
            pos.Z = lo;
        }
        // Puts the camera back, so the caller still sees where the controller left it.
        t.Position = keep;
        return pos;
    }
}
