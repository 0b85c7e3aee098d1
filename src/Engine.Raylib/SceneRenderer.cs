using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EColor = Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Desktop;

/// <summary>
/// Draws the runtime's rendering model: a shadow pass from the directional light, then the sky, the opaque
/// renderers, the transparent ones back to front and the particles, all with the lit shader.
/// </summary>
/// <remarks>
/// A frame costs only what changed: the shadow map is redrawn only when a shadow caster, the light or the casters'
/// extent changed since it was last drawn, and opaque renderers that do not move and look alike are merged into
/// one draw (<see cref="DrawBatcher"/>). The 3D picture is kept in a texture and shown from there: a frame where
/// nothing in it changed draws none of it, and one where a few things moved draws only the screen area they (and
/// their shadows) cover, now and before (<see cref="RedrawTracker"/>). With multisampling the picture is drawn
/// straight to the screen every frame (a plain texture would lose the smoothed edges).
/// </remarks>
/// <remarks>
/// The engine's view keeps the camera's right axis on the right of the screen (the game's world is authored that
/// way), which mirrors OpenGL's handedness: triangle winding flips, so the front-face cull setting is swapped here.
/// </remarks>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int ShadowSlot = 10;

    private readonly MeshCache meshes = new();
    private readonly DrawBatcher batcher;
    // What the shadow map was last drawn from: each caster with its placement version and mesh, the light, the fit.
    private readonly List<(MeshRenderer Renderer, int Version, Engine.Rendering.Mesh Mesh)> shadowDrawnFrom = new();
    private readonly List<(MeshRenderer Renderer, int Version, Engine.Rendering.Mesh Mesh)> shadowCasters = new();
    private Vector3 shadowLight;
    private bool shadowsDrawnBefore;
    private Vector3 lightBefore;
    private Bounds shadowFit;
    private bool shadowValid;
    private readonly TextureCache textures;
    private readonly RenderList list = new();
    private readonly Shader lit;
    private readonly Shader depth;
    // Made the first time shadows are cast (a screen without them, such as the lobby, never pays for its memory).
    private ShadowMap? shadowMap;
    private int shadowMapSize;
    private readonly Texture2D dot;
    private readonly Texture2D white;
    private readonly UniformLocations loc;
    private RlMaterial litMaterial;
    private RlMaterial depthMaterial;
    private MaterialState last;
    private bool shadowsReady;
    private readonly RedrawTracker tracker = new();
    private readonly bool keepPicture;
    private readonly DevLog log;
    // The 3D picture as last drawn, and a second one drawn whole to compare it with (CheckRedraw).
    private RenderTexture2D picture;
    // The screen size of the last frames drawn without a camera.
    private (int Width, int Height) plainSize;
    private RenderTexture2D reference;
    private Redraw redraw;
    private bool drawnToPicture;
    // The shadow map the lit shader samples when not the kept one: the check's whole redraw brings its own.
    private ShadowMap? sampled;
    private ShadowMap? wholeShadows;
    // While casters move, shadows come from a map of half the side (a quarter of the shadow pass), and the full map
    // is drawn again once they have stood still for a few frames.
    private ShadowMap? movingShadows;
    private bool shadowsMoving;
    private int stillFrames;
    private const int StillFramesBeforeFullShadows = 10;

    /// <param name="multisampled">The window is multisampled: the picture is then not kept (see the remarks).</param>
    public SceneRenderer(string assetsRoot, DevLog log, int shadowMapSize = 2048, bool multisampled = false)
    {
        this.log = log;
        keepPicture = !multisampled;
        textures = new TextureCache(assetsRoot, log);
        batcher = new DrawBatcher(meshes);
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        var defaultShader = Rlgl.GetShaderIdDefault();
        if (lit.Id == defaultShader || depth.Id == defaultShader)
            log.Error("The lit shader did not compile; the scene is drawn unlit.");
        loc = new UniformLocations(lit);

        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        white = litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;

        this.shadowMapSize = shadowMapSize;
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);

        SetFloat(loc.NormalOffset, 0.02f);
        last = MaterialState.Invalid;
    }

    /// <summary>The light's depth map; null before the first shadows are drawn and when shadows could not be set up.</summary>
    public ShadowMap? Shadows => shadowMap;

    /// <summary>The full shadow map, made on first use; null without shadows (size 0, or the map could not be made).</summary>
    private ShadowMap? EnsureShadowMap()
    {
        if (shadowMap is null && shadowMapSize > 0)
        {
            shadowMap = new ShadowMap(shadowMapSize, log);
            if (!shadowMap.IsValid)
            {
                shadowMap.Dispose();
                shadowMap = null;
                // Not tried again every frame.
                shadowMapSize = 0;
            }
        }
        return shadowMap;
    }

    /// <summary>
    /// On (the default): while shadow casters move, their shadows are drawn into a map of half the side, which costs
    /// a quarter of the full map's pass; once they have stood still for a few frames the full map is drawn again.
    /// </summary>
    public bool LighterShadowsWhileMoving { get; set; } = true;

    /// <summary>Whether the shadows now come from the lighter map (casters moved lately).</summary>
    public bool ShadowsMoving => shadowsMoving;

    // The map the picture samples now.
    private ShadowMap? ActiveShadows => shadowsMoving ? movingShadows : shadowMap;

    /// <summary>What the last frame drew.</summary>
    public RenderList List => list;

    /// <summary>
    /// On (the default): the picture and the shadows are reused while nothing changed, still renderers are merged
    /// and depth is drawn first. Off: every renderer is drawn by itself, to the screen, with the shadow map, every
    /// frame, as a plain loop would (for measuring what the reuse saves).
    /// </summary>
    public bool ReuseWork { get; set; } = true;

    /// <summary>
    /// Also draws every reused or partly redrawn picture whole and compares the two pixel by pixel, logging an
    /// error for a frame that differs (slow: for testing the reuse).
    /// </summary>
    public bool CheckRedraw { get; set; }

    /// <summary>What the last frame drew of the 3D picture (always all of it when the picture is not kept).</summary>
    public Redraw LastRedraw => redraw;

    /// <summary>Frames so far whose picture was drawn whole, in part, or not at all (reused).</summary>
    public (long Full, long Region, long None) Redraws => (redraws[0], redraws[1], redraws[2]);

    /// <summary>Frames compared by <see cref="CheckRedraw"/>, and how many of them differed.</summary>
    public (long Compared, long Differed) Checks { get; private set; }

    private readonly long[] redraws = new long[3];

    /// <summary>The next frame draws the whole picture (textures were reloaded, say).</summary>
    public void Invalidate() => tracker.Invalidate();

    /// <summary>Shadow passes drawn so far (a frame whose casters did not change reuses the last one).</summary>
    public long ShadowPasses { get; private set; }

    /// <summary>Draw calls of the last frame's opaque pass.</summary>
    public int OpaqueDraws => batcher.Singles.Count + batcher.Merged.Count;

    /// <summary>Opaque renderers the last frame drew inside merged meshes.</summary>
    public int MergedRenderers => batcher.MergedRenderers;

    /// <summary>
    /// Gathers the frame's renderers, draws the shadow map if it changed and the part of the kept picture that
    /// changed. Call before <c>BeginDrawing</c>.
    /// </summary>
    public void Prepare(Runtime runtime)
    {
        list.Build(runtime);
        batcher.Build(list.Opaque, ReuseWork);
        var refit = DrawShadows();
        var width = runtime.Screen.Width;
        var height = runtime.Screen.Height;
        var plain = list.Camera is not { IsAlive: true };
        if (plain && ReuseWork)
        {
            // Without a camera the 3D view is the plain clear colour: cleared on the screen when a frame is drawn, no
            // picture kept (making one is a few milliseconds of the first screen's frame).
            drawnToPicture = false;
            if ((width, height) != plainSize)
                tracker.Invalidate();
            plainSize = (width, height);
            redraw = tracker.Track(list, width, height);
            redraws[redraw.Kind switch { RedrawKind.Full => 0, RedrawKind.Region => 1, _ => 2 }]++;
            return;
        }
        plainSize = default;
        drawnToPicture = ReuseWork && keepPicture && EnsurePicture(width, height);
        if (!drawnToPicture)
        {
            tracker.Invalidate();
            redraw = Redraw.Full(width, height);
            redraws[0]++;
            return;
        }

        if (refit)
            tracker.Invalidate();
        foreach (var (box, casts) in batcher.Reshaped)
            tracker.AddChanged(box, casts);
        tracker.Shadows = shadowsReady;
        // The filter's taps and the sampling offset reach a few texels past a caster's outline.
        tracker.ShadowReach = ActiveShadows is not { } active ? 0f : active.TexelWorldSize * 6f;
        redraw = tracker.Track(list, width, height);
        redraws[redraw.Kind switch { RedrawKind.Full => 0, RedrawKind.Region => 1, _ => 2 }]++;
        if (redraw.Kind != RedrawKind.None)
            DrawInto(picture, redraw.Kind == RedrawKind.Region ? redraw.Region : null, width, height);
        if (CheckRedraw && redraw.Kind != RedrawKind.Full)
            Compare(width, height);
    }

    /// <summary>Draws the shadow map when its casters or the light changed; true when the light's view moved.</summary>
    private bool DrawShadows()
    {
        shadowsReady = false;
        var light = list.Light;
        if (light is null || !light.Shadows || list.ShadowCasterBounds is not { } casters || EnsureShadowMap() is not { } shadowMap)
        {
            shadowValid = false;
            return false;
        }
        shadowsReady = true;
        if (ShadowUnchanged(light.Direction, casters) && ReuseWork)
        {
            if (!shadowsMoving || ++stillFrames < StillFramesBeforeFullShadows)
                return false;
            // Still for long enough: the full map again, and the whole picture with it.
            shadowsMoving = false;
            shadowMap.Fit(light.Direction, casters);
            DrawCasters(shadowMap);
            ShadowPasses++;
            return true;
        }

        stillFrames = 0;
        // The first drawing of a scene and the first after a change of light use the full map.
        var moving = ReuseWork && LighterShadowsWhileMoving && shadowsDrawnBefore && light.Direction == lightBefore && shadowMap.Size >= 512;
        shadowsDrawnBefore = true;
        lightBefore = light.Direction;
        if (moving)
        {
            movingShadows ??= new ShadowMap(shadowMap.Size / 2, log);
            if (movingShadows.IsValid)
            {
                var switched = !shadowsMoving;
                shadowsMoving = true;
                var refitMoving = movingShadows.Fit(light.Direction, casters);
                DrawCasters(movingShadows);
                ShadowPasses++;
                // Moving to the lighter map changes every shadow a little: the whole picture is drawn again.
                return refitMoving || switched;
            }
        }
        var refit = shadowMap.Fit(light.Direction, casters);
        var wasMoving = shadowsMoving;
        shadowsMoving = false;
        DrawCasters(shadowMap);
        ShadowPasses++;
        return refit || wasMoving;
    }

    /// <summary>Draws the casters' depth into <paramref name="map"/>.</summary>
    private void DrawCasters(ShadowMap map)
    {
        Raylib.BeginTextureMode(map.Target);
        Raylib.ClearBackground(new RlColor(255, 255, 255, 255));
        BeginView(map.View, map.Projection);
        Rlgl.SetCullFace(CullBack); // back faces only: lit faces never shadow themselves
        foreach (var g in batcher.Merged)
        {
            if (g.Look.CastShadows && !g.Look.Unlit)
                Raylib.DrawMesh(g.Mesh, depthMaterial, Matrix4x4.Identity);
        }
        foreach (var r in batcher.Singles)
        {
            if (!r.CastShadows || r.SharedMaterial.Unlit)
                continue;
            var gpu = meshes.ForShadow(r, out var model);
            Raylib.DrawMesh(gpu, depthMaterial, Matrix4x4.Transpose(model));
        }
        EndView();
        Raylib.EndTextureMode();
    }

    /// <summary>True when the casters, the light and the fit are what the shadow map was last drawn from; else records them.</summary>
    private bool ShadowUnchanged(Vector3 lightDirection, Bounds casters)
    {
        shadowCasters.Clear();
        foreach (var r in list.Opaque)
        {
            if (r.CastShadows && !r.SharedMaterial.Unlit)
                shadowCasters.Add((r, r.Transform.Version, r.Mesh));
        }
        // Casters merged or taken apart are drawn another way, which can round a depth differently: drawn afresh.
        var reshaped = false;
        foreach (var (_, casts) in batcher.Reshaped)
            reshaped |= casts;
        var same = shadowValid && !reshaped && lightDirection == shadowLight && casters == shadowFit && shadowCasters.Count == shadowDrawnFrom.Count;
        for (var i = 0; same && i < shadowCasters.Count; i++)
            same = shadowCasters[i] == shadowDrawnFrom[i];
        if (same)
            return true;
        shadowDrawnFrom.Clear();
        shadowDrawnFrom.AddRange(shadowCasters);
        shadowLight = lightDirection;
        shadowFit = casters;
        shadowValid = true;
        return false;
    }

    /// <summary>Puts the 3D picture prepared by <see cref="Prepare"/> on the screen; call between Begin/EndDrawing.</summary>
    public void Draw(Runtime runtime)
    {
        var width = runtime.Screen.Width;
        var height = runtime.Screen.Height;
        if (!drawnToPicture)
        {
            DrawScene(width, height);
            return;
        }
        // Drawn as a textured quad (render textures are stored upside down), pixel for pixel. A framebuffer blit is
        // 0.26 ms a frame cheaper on Mesa llvmpipe, but its first use builds Mesa's blit pipeline: 45 to 65 ms
        // before the first screen appears, against the quad's shader that the UI has compiled already.
        Raylib.DrawTextureRec(picture.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, RlColor.White);
    }

    /// <summary>The kept picture at the screen's size; false when it cannot be made (then frames draw to the screen).</summary>
    private bool EnsurePicture(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return false;
        if (picture.Id != 0 && picture.Texture.Width == width && picture.Texture.Height == height)
            return true;
        FreePicture();
        picture = Raylib.LoadRenderTexture(width, height);
        if (picture.Id == 0 || !Raylib.IsRenderTextureValid(picture))
        {
            FreePicture();
            return false;
        }
        tracker.Invalidate();
        return true;
    }

    private void FreePicture()
    {
        if (picture.Id != 0)
            Raylib.UnloadRenderTexture(picture);
        if (reference.Id != 0)
            Raylib.UnloadRenderTexture(reference);
        picture = default;
        reference = default;
    }

    /// <summary>Draws the scene into <paramref name="target"/>, only inside <paramref name="region"/> when one is given.</summary>
    private void DrawInto(RenderTexture2D target, PixelRect? region, int width, int height)
    {
        Raylib.BeginTextureMode(target);
        if (region is { } r)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X, r.Y, r.Width, r.Height);
        }
        DrawScene(width, height);
        Rlgl.DrawRenderBatchActive();
        if (region is not null)
            Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the whole picture once more beside the kept one and logs an error when they differ.</summary>
    private void Compare(int width, int height)
    {
        if (reference.Id == 0)
            reference = Raylib.LoadRenderTexture(width, height);
        // With a shadow map of its own drawn afresh, so a stale kept map would show too.
        if (shadowsReady && ActiveShadows is { } active && list.Light is { } light && list.ShadowCasterBounds is { } casters)
        {
            if (wholeShadows is not null && wholeShadows.Size != active.Size)
            {
                wholeShadows.Dispose();
                wholeShadows = null;
            }
            wholeShadows ??= new ShadowMap(active.Size, log);
            wholeShadows.Fit(light.Direction, casters);
            DrawCasters(wholeShadows);
            sampled = wholeShadows;
        }
        DrawInto(reference, null, width, height);
        sampled = null;
        var kept = Raylib.LoadImageFromTexture(picture.Texture);
        var whole = Raylib.LoadImageFromTexture(reference.Texture);
        var differ = 0;
        var first = (X: -1, Y: -1);
        var a = (byte*)kept.Data;
        var b = (byte*)whole.Data;
        for (var i = 0; i < width * height; i++)
        {
            if (a[i * 4] == b[i * 4] && a[(i * 4) + 1] == b[(i * 4) + 1] && a[(i * 4) + 2] == b[(i * 4) + 2])
                continue;
            if (differ++ == 0)
                first = (i % width, i / width);
        }
        Raylib.UnloadImage(kept);
        Raylib.UnloadImage(whole);
        Checks = (Checks.Compared + 1, Checks.Differed + (differ > 0 ? 1 : 0));
        if (differ > 0)
        {
            var what = redraw.Kind == RedrawKind.Region ? $"redrawn in {redraw.Region}" : "reused";
            log.Error($"Redraw check: the picture {what} differs from a whole redraw in {differ} pixels (first at {first.X}, {first.Y} from the bottom left)");
        }
    }

    /// <summary>Clears and draws the sky and the 3D scene gathered by <see cref="Prepare"/> into the current target.</summary>
    private void DrawScene(int width, int height)
    {
        var camera = list.Camera;
        if (camera is null || !camera.IsAlive)
        {
            Raylib.ClearBackground(new RlColor(24, 26, 30, 255));
            return;
        }

        Raylib.ClearBackground(ToRaylib(camera.ClearColor));
        if (camera.ClearFlags == CameraClearFlags.Sky)
            Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(camera.SkyTop), ToRaylib(camera.SkyBottom));

        SetFrameUniforms(camera);
        BeginView(camera.ViewMatrix, camera.ProjectionMatrix);
        Rlgl.SetCullFace(CullFront);

        // Depth first, colour second: on a software renderer the lit shader (sixteen shadow taps a pixel) is most
        // of the frame, and with the nearest depth already in place it runs once per pixel instead of once per
        // overlapping surface. Both shaders compute the position identically (invariant), so the second pass
        // meets the depths the first wrote.
        if (ReuseWork)
        {
            Rlgl.ColorMask(false, false, false, false);
            foreach (var g in batcher.Merged)
                Raylib.DrawMesh(g.Mesh, depthMaterial, Matrix4x4.Identity);
            foreach (var r in batcher.Singles)
            {
                var gpu = meshes.For(r, out var model);
                Raylib.DrawMesh(gpu, depthMaterial, Matrix4x4.Transpose(model));
            }
            Rlgl.ColorMask(true, true, true, true);
        }

        foreach (var g in batcher.Merged)
            DrawMerged(g);
        foreach (var r in batcher.Singles)
            DrawRenderer(r);

        if (list.Transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var r in list.Transparent)
                DrawRenderer(r);
            Rlgl.EnableDepthMask();
        }

        if (list.Emitters.Count > 0)
            DrawParticles(camera);

        EndView();
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>Material textures by asset path.</summary>
    public TextureCache Textures => textures;

    public void Dispose()
    {
        FreePicture();
        textures.Dispose();
        batcher.Dispose();
        meshes.Dispose();
        shadowMap?.Dispose();
        movingShadows?.Dispose();
        wholeShadows?.Dispose();
        Raylib.UnloadTexture(dot);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(depth);
    }

    public static RlColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    private static void BeginView(Matrix4x4 view, Matrix4x4 projection)
    {
        // BeginMode3D saves the 2D matrices and flushes the batch; the engine's own matrices then replace raylib's.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    private static void EndView()
    {
        Raylib.EndMode3D();
    }

    private void SetFrameUniforms(Camera camera)
    {
        var light = list.Light;
        var dir = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        var intensity = light?.Intensity ?? 1f;
        var color = light?.Color ?? EColor.White;
        SetVec3(loc.LightDir, dir);
        SetVec3(loc.LightColor, new Vector3(color.R, color.G, color.B) * intensity);
        var sky = light?.AmbientSky ?? new EColor(0.45f, 0.47f, 0.52f);
        var ground = light?.AmbientGround ?? new EColor(0.25f, 0.24f, 0.22f);
        SetVec3(loc.AmbientSky, new Vector3(sky.R, sky.G, sky.B));
        SetVec3(loc.AmbientGround, new Vector3(ground.R, ground.G, ground.B));
        SetVec3(loc.ViewPos, camera.Transform.Position);
        var fog = camera.ClearFlags == CameraClearFlags.Sky ? camera.SkyBottom : camera.ClearColor;
        SetVec3(loc.FogColor, new Vector3(fog.R, fog.G, fog.B));
        SetFloat(loc.FogDensity, camera.FogDensity);
        SetFloat(loc.ShadowStrength, light?.ShadowStrength ?? 0f);

        var shadows = sampled ?? ActiveShadows;
        if (shadowsReady && shadows is not null)
        {
            Raylib.SetShaderValueMatrix(lit, loc.LightViewProj, Matrix4x4.Transpose(shadows.ViewProjection));
            SetFloat(loc.ShadowBias, 0.015f / shadows.DepthRange);
            SetFloat(loc.NormalOffset, shadows.TexelWorldSize * 1.5f);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(shadows.DepthTextureId);
            var slot = ShadowSlot;
            Rlgl.SetUniform(loc.ShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
        }
        last = MaterialState.Invalid;
    }

    private void DrawRenderer(MeshRenderer r)
    {
        Bind(DrawBatcher.LookOf(r));
        var gpu = meshes.For(r, out var model);
        Raylib.DrawMesh(gpu, litMaterial, Matrix4x4.Transpose(model));
    }

    /// <summary>A merged mesh is already in world space.</summary>
    private void DrawMerged(DrawBatcher.Group g)
    {
        Bind(g.Look);
        Raylib.DrawMesh(g.Mesh, litMaterial, Matrix4x4.Identity);
    }

    private void Bind(DrawBatcher.Look look)
    {
        var state = new MaterialState(look.Shininess, look.Specular, look.TexScale, look.Unlit, shadowsReady && look.ReceiveShadows, look.Edges);
        if (state != last)
        {
            SetFloat(loc.Shininess, state.Shininess);
            SetFloat(loc.Specular, state.Specular);
            SetFloat(loc.TexScale, state.TexScale);
            SetInt(loc.Unlit, state.Unlit ? 1 : 0);
            SetInt(loc.ShadowsOn, state.Shadows ? 1 : 0);
            SetFloat(loc.EdgeDarkening, state.Edges);
            last = state;
        }
        var map = &litMaterial.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRaylib(look.Color);
        map->Texture = textures.Get(look.Texture) ?? white;
    }

    private void DrawParticles(Camera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var e in list.Emitters)
        {
            foreach (var p in e.Particles)
            {
                var c = ToRaylib(p.Color);
                var rx = right * (p.Size * 0.5f);
                var uy = up * (p.Size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(p.Position, rx, uy);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 center, Vector3 rx, Vector3 uy)
    {
        Vertex(center - rx + uy, 0f, 0f);
        Vertex(center - rx - uy, 0f, 1f);
        Vertex(center + rx - uy, 1f, 1f);
        Vertex(center + rx + uy, 1f, 0f);
    }

    private static void Vertex(Vector3 v, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private void SetFloat(int location, float value)
    {
        if (location >= 0)
            Raylib.SetShaderValue(lit, location, value, ShaderUniformDataType.Float);
    }

    private void SetInt(int location, int value)
    {
        if (location >= 0)
            Raylib.SetShaderValue(lit, location, value, ShaderUniformDataType.Int);
    }

    private void SetVec3(int location, Vector3 value)
    {
        if (location >= 0)
            Raylib.SetShaderValue(lit, location, value, ShaderUniformDataType.Vec3);
    }

    private readonly record struct MaterialState(float Shininess, float Specular, float TexScale, bool Unlit, bool Shadows, float Edges)
    {
        public static MaterialState Invalid => new(float.NaN, 0f, 0f, false, false, 0f);
    }

    private sealed class UniformLocations(Shader s)
    {
        public int LightViewProj { get; } = Raylib.GetShaderLocation(s, "lightViewProj");
        public int NormalOffset { get; } = Raylib.GetShaderLocation(s, "normalOffset");
        public int ShadowMap { get; } = Raylib.GetShaderLocation(s, "shadowMap");
        public int ShadowsOn { get; } = Raylib.GetShaderLocation(s, "shadowsOn");
        public int ShadowStrength { get; } = Raylib.GetShaderLocation(s, "shadowStrength");
        public int ShadowBias { get; } = Raylib.GetShaderLocation(s, "shadowBias");
        public int LightDir { get; } = Raylib.GetShaderLocation(s, "lightDir");
        public int LightColor { get; } = Raylib.GetShaderLocation(s, "lightColor");
        public int AmbientSky { get; } = Raylib.GetShaderLocation(s, "ambientSky");
        public int AmbientGround { get; } = Raylib.GetShaderLocation(s, "ambientGround");
        public int ViewPos { get; } = Raylib.GetShaderLocation(s, "viewPos");
        public int Shininess { get; } = Raylib.GetShaderLocation(s, "shininess");
        public int Specular { get; } = Raylib.GetShaderLocation(s, "specular");
        public int TexScale { get; } = Raylib.GetShaderLocation(s, "texScale");
        public int Unlit { get; } = Raylib.GetShaderLocation(s, "unlit");
        public int FogColor { get; } = Raylib.GetShaderLocation(s, "fogColor");
        public int FogDensity { get; } = Raylib.GetShaderLocation(s, "fogDensity");
        public int EdgeDarkening { get; } = Raylib.GetShaderLocation(s, "edgeDarkening");
    }
}
