using System.Numerics;
using Phalanx.Desktop.Rendering.World;
using Phalanx.Game.Battle.Figures;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Phalanx.Desktop.Rendering.Figures;

/// <summary>
/// Draws one figure, by look or by the name a screen gives it, in a pose and at a time of its motion, into a render
/// texture: the portraits and models of hero pages, guide speakers and unlock shows. The figure stands facing the
/// viewer a little turned, framed head to feet, under the world's light.
/// </summary>
public sealed class FigureStudio : IDisposable
{
    private readonly WorldShader shader;
    private readonly bool ownsShader;
    private readonly FigureMeshes meshes;
    private readonly PieceBatch batch = new();

    /// <summary>Needs the window's GL context. Shares <paramref name="shader"/> when given one.</summary>
    public FigureStudio(WorldShader? shader = null)
    {
        ownsShader = shader == null;
        this.shader = shader ?? WorldShader.Load();
        meshes = new FigureMeshes(this.shader);
    }

    /// <summary>The team colour figures wear on screens: the player's.</summary>
    public static Vector3 DefaultTeam => new(0.2f, 0.5f, 0.95f);

    /// <summary>Draws the figure a screen names ("SkelAnim/Commander", "Hero_101", a template); false when no
    /// figure has that name, and the texture is left as it was.</summary>
    public bool Render(RenderTexture2D target, string name, FigureMotion motion, float time, Vector3? team = null)
    {
        if (ScreenFigures.Find(name) is not { } look) return false;
        Render(target, look, motion, time, team ?? DefaultTeam);
        return true;
    }

    /// <summary>Draws a look into <paramref name="target"/>, cleared to transparent. A "Lock" figure is grey and
    /// still; "Unlock" hops.</summary>
    public void Render(RenderTexture2D target, FigureLook look, FigureMotion motion, float time, Vector3 team,
        float yawDegrees = 25f, bool bust = false)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        DrawInto(look, motion, time, team, yawDegrees, target.Texture.Width, target.Texture.Height, bust: bust);
        Raylib.EndTextureMode();
    }

    /// <summary>Draws into whatever target is open, over what is there (a contact sheet draws many into one).
    /// <paramref name="frameScale"/> frames the shot for a figure of that scale (the look's own when null), so
    /// figures drawn with one frame scale compare in size. A <paramref name="bust"/> is framed from the chest up, as
    /// portraits are.</summary>
    public void DrawInto(FigureLook look, FigureMotion motion, float time, Vector3 team, float yawDegrees, int width, int height,
        float? frameScale = null, bool bust = false)
    {
        var framed = frameScale ?? look.Scale;
        var tall = (FigureBuilder.NominalHeight + (look.Weapon is FigurePart.Spear or FigurePart.Staff ? 0.4f : 0.1f)) * framed;
        // Frame by the taller of height and width, the portrait's aspect taken into account.
        var aspect = width / (float)Math.Max(height, 1);
        var fov = 30f;
        float need, centreY, rise;
        if (bust)
        {
            // Head and shoulders: the top third of the body itself, whatever it holds up above it.
            var body = (FigureBuilder.NominalHeight + 0.1f) * framed;
            need = MathF.Max(body * 0.25f, 0.42f * framed / MathF.Max(aspect, 0.1f));
            centreY = body * 0.78f;
            rise = 0.1f;
        }
        else
        {
            need = MathF.Max(tall, 1.5f * framed / MathF.Max(aspect, 0.1f)) * 0.6f;
            centreY = tall * 0.48f;
            rise = 0.25f;
        }
        var distance = need / MathF.Tan(fov * MathF.PI / 360f) + (bust ? 0.3f : 1f);
        var centre = new Vector3(0, centreY, 0);
        var yaw = yawDegrees * MathF.PI / 180f;
        var eye = centre + new Vector3(MathF.Sin(yaw), rise, MathF.Cos(yaw)) * distance;
        var camera = new Camera3D(eye, centre, Vector3.UnitY, fov, CameraProjection.Perspective);

        WorldCamera.Begin(camera, WorldCamera.Perspective(fov, aspect, 0.1f, 100f));
        Rlgl.EnableBackfaceCulling();
        // Lit from over the viewer's shoulder, so the face and front are in the light.
        shader.SetLight(WorldLight.Day(Vector2.Zero, 1000f) with { SunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.8f, -0.55f)) }, eye);
        batch.Clear();
        // Screens play the motion on its own clock; a clip's share is its time in its loop.
        var clip = motion is FigureMotion.Dead1 or FigureMotion.Dead2 ? Math.Clamp(time / 1.1f, 0f, 1f) : time / 0.5f;
        var pose = FigurePose.For(motion, time, time * 1.4f, clip, look.Weapon);
        if (motion == FigureMotion.Lock) pose = FigurePose.For(FigureMotion.Idle, 0f, 0f, 0f, look.Weapon);
        var colors = new FigureColors(team, new Vector3(look.Accent.R, look.Accent.G, look.Accent.B), Grey: motion == FigureMotion.Lock);
        FigureBuilder.Emit(batch, look, pose, Matrix4x4.CreateScale(look.Scale), colors);
        batch.Flush(meshes, shader);
        WorldCamera.End();
        Rlgl.DisableBackfaceCulling();
    }

    public void Dispose()
    {
        meshes.Dispose();
        if (ownsShader) shader.Dispose();
    }
}
