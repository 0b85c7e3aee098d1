/*
 * Draws a list of meshes in two passes per frame through direct Raylib-cs and Rlgl calls. The
 * constructor creates the meshes, both shaders and a depth-only framebuffer, and sets the uniforms
 * that stay the same. Each frame then draws the shadow casters into that framebuffer from the
 * light's view, and draws the whole list with the lit shader, which reads the depth just written.
 * One Frame overload builds camera matrices and hands them to the other, which does the drawing;
 * Begin loads the matrices for both passes.
 */
using System.Numerics;
using Engine.Desktop;
using Raylib_cs;

namespace Frame.Bench;

/// <summary>
/// One mesh to draw: which GPU mesh, where (raylib's column-major matrix), its colour, whether it casts a shadow,
/// and its surface as the lit shader takes it.
/// </summary>
public readonly record struct DrawItem(int MeshIndex, Matrix4x4 Model, Color Color, bool CastsShadow, Surface Surface);

/// <summary>The lit shader's per-surface inputs: texture, shininess, specular, edge darkening, texture scale, unlit, shadowed.</summary>
public readonly record struct Surface(Texture2D Texture, float Shininess, float Specular, float Edges, float TexScale, bool Unlit, bool Shadows);

/// <summary>
/// The baseline: plain Raylib-cs calls drawing a fixed list of meshes with the same lit shader, the same shadow
/// pass and the same sky, with no engine, no components and no per-frame gathering.
/// </summary>
public sealed unsafe class BareLoop : IDisposable
{
    private readonly Mesh[] meshes;
    private readonly Shader lit;
    private readonly Shader depth;
    private readonly Material litMaterial;
    private readonly Material depthMaterial;
    private readonly RenderTexture2D shadow;
    /// <summary>
    /// The light's matrices are in row-vector form and fixed for the object's life. The shadow pass
    /// and the lit shader's lightViewProj must use the same pair, or depth lookups would miss what
    /// was drawn.
    /// </summary>
    private readonly Matrix4x4 lightView;
    private readonly Matrix4x4 lightProjection;
    private readonly int lightVpLoc;
    private readonly int viewPosLoc;
    private readonly int shadowMapLoc;
    private readonly int shininessLoc;
    private readonly int specularLoc;
    private readonly int edgeLoc;
    private readonly int texScaleLoc;
    private readonly int unlitLoc;
    private readonly int shadowsOnLoc;
    private DrawItem[] items;

    public BareLoop(DrawItem[] items, Matrix4x4 lightView, Matrix4x4 lightProjection, Vector3 lightDir, int shadowSize, float normalOffset, float bias)
    {
        this.items = items;
        this.lightView = lightView;
        this.lightProjection = lightProjection;
        // The order is what DrawItem.MeshIndex refers to: 0 cube, 1 cylinder, 2 plane. Any other
        // index throws when the item is drawn.
        meshes = [Raylib.GenMeshCube(1f, 1f, 1f), Raylib.GenMeshCylinder(0.5f, 1f, 40), Raylib.GenMeshPlane(1f, 1f, 1, 1)];
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;

        var fbo = Rlgl.LoadFramebuffer();
        // The last argument asks for a texture rather than a renderbuffer, because the lit pass
        // has to sample this depth.
        var tex = Rlgl.LoadTextureDepth(shadowSize, shadowSize, false);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        shadow = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Width = shadowSize, Height = shadowSize, Mipmaps = 1 },
            Depth = new Texture2D { Id = tex, Width = shadowSize, Height = shadowSize, Mipmaps = 1 },
        };

        lightVpLoc = Raylib.GetShaderLocation(lit, "lightViewProj");
        viewPosLoc = Raylib.GetShaderLocation(lit, "viewPos");
        shadowMapLoc = Raylib.GetShaderLocation(lit, "shadowMap");
        shininessLoc = Raylib.GetShaderLocation(lit, "shininess");
        specularLoc = Raylib.GetShaderLocation(lit, "specular");
        edgeLoc = Raylib.GetShaderLocation(lit, "edgeDarkening");
        texScaleLoc = Raylib.GetShaderLocation(lit, "texScale");
        unlitLoc = Raylib.GetShaderLocation(lit, "unlit");
        shadowsOnLoc = Raylib.GetShaderLocation(lit, "shadowsOn");
        // Uniform values stay with the shader program, so these are set once. Frame overwrites
        // texScale, unlit and shadowsOn from each surface.
        Set("lightDir", lightDir);
        Set("lightColor", new Vector3(1f, 0.97f, 0.9f));
        Set("ambientSky", new Vector3(0.42f, 0.46f, 0.55f));
        Set("ambientGround", new Vector3(0.25f, 0.22f, 0.2f));
        Set("fogColor", new Vector3(0.78f, 0.85f, 0.92f));
        Set("fogDensity", 0.014f);
        Set("shadowStrength", 0.85f);
        Set("shadowBias", bias);
        Set("normalOffset", normalOffset);
        Set("texScale", 1f);
        SetInt("unlit", 0);
        SetInt("shadowsOn", 1);
    }

    /// <summary>What to draw from now on (a moving scene hands in new places every frame).</summary>
    public DrawItem[] Items
    {
        get => items;
        // The array is kept by reference, and Frame walks it once per pass, so it must not change
        // during a frame.
        set => items = value;
    }

    /// <summary>Draws one frame seen from <paramref name="eye"/> looking at <paramref name="target"/>.</summary>
    public void Frame(Vector3 eye, Vector3 target, float fov)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var forward = Vector3.Normalize(target - eye);
        // Looking along +Z gives right = Y x Z = +X and up = Z x X = +Y. The view must not be
        // vertical: the cross product is then zero and has no direction.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var view = Engine.Rendering.Camera.ViewFrom(eye, right, up, forward);
        var projection = Engine.Rendering.Camera.Perspective(fov, (float)width / height, 0.3f, 1000f);
        Frame(view, projection, eye);
    }

    /// <summary>Draws one frame with the given camera matrices (row-vector convention, as the engine's camera gives them).</summary>
    public void Frame(Matrix4x4 view, Matrix4x4 projection, Vector3 eye)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();

        Raylib.BeginTextureMode(shadow);
        // Clearing also resets depth to the far value, so texels that no caster covers do not
        // shadow anything.
        Raylib.ClearBackground(Color.White);
        Begin(lightView, lightProjection);
        Rlgl.SetCullFace(1);
        foreach (var item in items)
        {
            if (item.CastsShadow)
                Raylib.DrawMesh(meshes[item.MeshIndex], depthMaterial, item.Model);
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        // The sky is only batched here; BeginMode3D flushes it before the camera matrices go in,
        // so it lies behind the meshes.
        Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(82, 128, 199, 255), new Color(199, 217, 235, 255));
        // Row vectors apply the view first, then the projection; the transpose turns the product
        // into raylib's column-vector layout.
        Raylib.SetShaderValueMatrix(lit, lightVpLoc, Matrix4x4.Transpose(lightView * lightProjection));
        Raylib.SetShaderValue(lit, viewPosLoc, eye, ShaderUniformDataType.Vec3);
        // DrawMesh binds material maps to units from 0 up, and this material has just its albedo
        // map at 0, so the shadow map on unit 10 is left alone.
        Rlgl.ActiveTextureSlot(10);
        Rlgl.EnableTexture(shadow.Depth.Id);
        var slot = 10;
        // SetUniform writes to whichever program is in use, which is lit only because the
        // SetShaderValue call above left it enabled.
        Rlgl.SetUniform(shadowMapLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Begin(view, projection);
        // Mode 0 culls front faces and 1 back faces. The setting is global and outlasts a pass, so
        // each pass sets its own and the frame ends on 1, raylib's default.
        Rlgl.SetCullFace(0);
        // Maps points to native memory, so writes through this pointer reach DrawMesh even though
        // the material is a readonly struct passed by value.
        var map = &litMaterial.Maps[(int)MaterialMapIndex.Albedo];
        var white = map->Texture;
        Surface? surface = null;
        foreach (var item in items)
        {
            var s = item.Surface;
            // Uniforms are uploaded only when the surface differs from the previous item's; null
            // forces the first upload. Surfaces A, A, B, A cost three uploads, so list order
            // affects the cost.
            if (surface != s)
            {
                surface = s;
                Raylib.SetShaderValue(lit, shininessLoc, s.Shininess, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(lit, specularLoc, s.Specular, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(lit, edgeLoc, s.Edges, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(lit, texScaleLoc, s.TexScale, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(lit, unlitLoc, s.Unlit ? 1 : 0, ShaderUniformDataType.Int);
                Raylib.SetShaderValue(lit, shadowsOnLoc, s.Shadows ? 1 : 0, ShaderUniformDataType.Int);
            }
            map->Color = item.Color;
            map->Texture = s.Texture.Id != 0 ? s.Texture : white;
            Raylib.DrawMesh(meshes[item.MeshIndex], litMaterial, item.Model);
        }
        // Without this, the next frame would take the last item's texture as white and put it on
        // untextured items.
        map->Texture = white;
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Call this while the window is still open, since the unload calls need its graphics context.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in meshes)
            Raylib.UnloadMesh(m);
        Rlgl.UnloadTexture(shadow.Depth.Id);
        Rlgl.UnloadFramebuffer(shadow.Id);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(depth);
    }

    private static void Begin(Matrix4x4 view, Matrix4x4 projection)
    {
        // BeginMode3D flushes the batch and turns on depth testing, but also loads matrices from
        // this camera, so the real ones must be set after it. Callers close with EndMode3D.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    /// <summary>
    /// A name the shader lacks gives location -1, which OpenGL ignores silently, so a misspelt
    /// uniform shows no error.
    /// </summary>
    private void Set(string name, float value) => Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, name), value, ShaderUniformDataType.Float);

    private void Set(string name, Vector3 value) => Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, name), value, ShaderUniformDataType.Vec3);

    private void SetInt(string name, int value) => Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, name), value, ShaderUniformDataType.Int);
}
