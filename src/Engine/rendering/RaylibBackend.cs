using System.Numerics;
using Raylib_cs;
using TerraRace.Engine.Core;
using RlMaterial = Raylib_cs.Material;

namespace TerraRace.Engine.Rendering;

/// <summary>
/// Draws with raylib: the lit shader, one raylib material whose colour and texture are set per draw, and the GPU
/// mesh cache. Everything here needs the window's GL context and the window's thread. Owns and unloads the shaders,
/// the material, the meshes and the texture a scaled-down world is drawn into.
/// </summary>
internal sealed unsafe class RaylibBackend : IDrawBackend, IDisposable
{
    private const int CullFront = 0; // rlgl's RL_CULL_FACE_FRONT
    private const int CullBack = 1;

    // By lighting per pixel (1) or per vertex (0), then textured (1) or not (0); each compiled when first drawn with.
    private readonly LitProgram?[,] _programs = new LitProgram?[2, 2];
    private int _view3D;
    private RlMaterial _material;
    private readonly Texture2D _white;
    private RenderTexture2D _target;
    private Shader _stretch;
    private bool _scaled;
    private bool _blending = true;
    private bool _in3D;
    private Matrix4x4 _view = Matrix4x4.Identity;
    private bool _disposed;

    /// <summary>One compiled surface shader and where its uniforms are; remembers the per-draw switches last set.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int LightDir, LightColor, Ambient, Unlit;
        public int UnlitSet = -1;

        // The Begin3D whose light this program has.
        public int LitFor;

        public LitProgram(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile; see raylib's log above.");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
        }

        public void Set(int location, ref int last, bool on)
        {
            var value = on ? 1 : 0;
            if (location < 0 || last == value) return;
            last = value;
            Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Int);
        }
    }

    public RaylibBackend(bool pixelLighting = true)
    {
        PixelLighting = pixelLighting;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Program(textured: false).Shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Lighting per pixel, or per vertex.</summary>
    public bool PixelLighting { get; set; }

    private LitProgram Program(bool textured)
    {
        ref var slot = ref _programs[PixelLighting ? 1 : 0, textured ? 1 : 0];
        return slot ??= PixelLighting
            ? new LitProgram(LitShader.Vertex(vertexLighting: false), LitShader.Fragment(textured))
            : new LitProgram(LitShader.Vertex(vertexLighting: true), LitShader.VertexLitFragment(textured));
    }

    public GpuMeshCache Meshes { get; } = new();

    /// <summary>Frame number for the cache's least-recently-drawn bookkeeping.</summary>
    public long Frame { get; set; }

    public void Clear(Color color) => Raylib.ClearBackground(color);

    public int DrawSky(Material sky, int width, int height)
    {
        if (sky is not SkyMaterial s) return 0;
        if (!_in3D)
        {
            // No world to draw behind: the screen is the sky.
            Raylib.DrawRectangleGradientV(0, 0, width, height, s.TopColor, s.BottomColor);
            return 1;
        }
        Rlgl.DrawRenderBatchActive();
        // The quad is given in clip space. (A push in model-view mode would only start a transform on top of the
        // view, so the view itself is cleared and loaded again afterwards.)
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // On the far plane after the opaque world, so only the pixels nothing covers are filled; without a way to
        // let equal depth pass, the sky is drawn without the depth test (and so before the world).
        var behind = GlNative.CanSetDepthFunction;
        if (behind) GlNative.DepthLessOrEqual(true);
        else Rlgl.DisableDepthTest();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Raylib_cs.Color top = s.TopColor, bottom = s.BottomColor;
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (behind) GlNative.DepthLessOrEqual(false);
        else Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.MultMatrixf(_view);
        return 1;
    }

    /// <summary>Whether <see cref="DrawSky"/> must come before the world (it cannot be drawn behind it afterwards).</summary>
    public bool SkyFirst => !GlNative.CanSetDepthFunction;

    /// <summary>
    /// Sends the world's drawing into a texture of <paramref name="scale"/> times the window's size until
    /// <see cref="EndScaled"/> stretches it over the window; a scale of 1 draws straight to the window.
    /// </summary>
    public void BeginScaled(int width, int height, float scale, out int scaledWidth, out int scaledHeight)
    {
        scaledWidth = width;
        scaledHeight = height;
        _scaled = scale < 0.999f;
        if (!_scaled)
        {
            ReleaseTarget();
            return;
        }
        scaledWidth = Math.Max(1, (int)MathF.Round(width * scale));
        scaledHeight = Math.Max(1, (int)MathF.Round(height * scale));
        if (_target.Id == 0 || _target.Texture.Width != scaledWidth || _target.Texture.Height != scaledHeight)
        {
            ReleaseTarget();
            _target = Raylib.LoadRenderTexture(scaledWidth, scaledHeight);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            // Clamped: a repeating texture would blend each edge of the picture with the opposite one.
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(_target);
    }

    public void EndScaled(int width, int height)
    {
        if (!_scaled) return;
        _scaled = false;
        Raylib.EndTextureMode();
        var texture = _target.Texture;
        Rlgl.DisableColorBlend();
        // A shader that only samples: raylib's default one also multiplies two colours in, which a software
        // renderer pays for at every pixel of the window.
        if (_stretch.Id == 0) _stretch = Raylib.LoadShaderFromMemory(null, LitShader.StretchFragment);
        Raylib.BeginShaderMode(_stretch);
        // Render textures are upside down.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private void ReleaseTarget()
    {
        if (_target.Id == 0) return;
        if (RaylibContext.WindowOpen) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    /// <summary>
    /// rlgl's matrices, depth test and culling for a view; returns the view matrix as rlgl takes it. Undone by
    /// <see cref="LeaveView"/>.
    /// </summary>
    internal static Matrix4x4 EnterView(in ViewSetup view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var top = view.Near * MathF.Tan(view.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var right = top * view.Aspect;
        Rlgl.Frustum(-right, right, -top, top, view.Near, view.Far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var rlView = Matrix4x4.Transpose(view.View);
        Rlgl.MultMatrixf(rlView);
        Rlgl.EnableDepthTest();
        // The z flip of the view mirrors winding: our front faces reach GL clockwise.
        Rlgl.SetCullFace(CullFront);
        return rlView;
    }

    /// <summary>Back to raylib's 2D state after <see cref="EnterView"/>.</summary>
    internal static void LeaveView()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
    }

    public void Begin3D(in ViewSetup view)
    {
        _view = EnterView(view);
        _in3D = true;
        // Opaque surfaces need no blending, and skipping it saves a read of every pixel they cover.
        Rlgl.DisableColorBlend();
        _blending = false;

        _view3D++;
        _lightDirection = Vector3.Normalize(view.LightDirection);
        _lightColor = new Vector3(view.LightColor.R, view.LightColor.G, view.LightColor.B);
        _ambient = new Vector3(view.Ambient.R, view.Ambient.G, view.Ambient.B);
    }

    private Vector3 _lightDirection, _lightColor, _ambient;

    private void Light(LitProgram p)
    {
        if (p.LitFor == _view3D) return;
        p.LitFor = _view3D;
        Raylib.SetShaderValue(p.Shader, p.LightDir, _lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.LightColor, _lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.Ambient, _ambient, ShaderUniformDataType.Vec3);
    }

    private void Blend(bool on)
    {
        if (_blending == on) return;
        _blending = on;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    public int DrawMesh(Mesh mesh, Material material, in Matrix4x4 world)
    {
        var chunks = Meshes.Get(mesh, Frame);
        if (chunks.IsEmpty) return 0;
        ref var map = ref _material.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = material.Color;
        var native = _white;
        var textured = material.Texture is { } t && t.TryGetNative(out native);
        map.Texture = textured ? native : _white;
        var p = Program(textured);
        _material.Shader = p.Shader;
        Light(p);
        p.Set(p.Unlit, ref p.UnlitSet, material.Unlit);
        Blend(material.IsTransparent);
        var transform = Matrix4x4.Transpose(world);
        foreach (var chunk in chunks) Raylib.DrawMesh(chunk, _material, transform);
        return chunks.Length;
    }

    public int DrawParticles(ParticleEffect effect, in ViewSetup view)
    {
        var particles = effect.Particles;
        if (particles.IsEmpty) return 0;
        Blend(true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        var fade = effect.FadeOut;
        var growth = effect.EndSize - 1f;
        foreach (ref readonly var p in particles)
        {
            var h = p.Size * (1f + growth * (p.Age / p.Life)) * 0.5f;
            var r = view.Right * h;
            var u = view.Up * h;
            var alpha = p.Color.A;
            if (fade)
            {
                var left = 1f - p.Age / p.Life;
                if (left < 0.3f) alpha *= left / 0.3f;
            }
            Raylib_cs.Color c = p.Color.WithAlpha(alpha);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Corner(p.Position - r - u, 0f, 1f);
            Corner(p.Position + r - u, 1f, 1f);
            Corner(p.Position + r + u, 1f, 0f);
            Corner(p.Position - r + u, 0f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return 1;

        static void Corner(Vector3 v, float s, float t)
        {
            Rlgl.TexCoord2f(s, t);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    public void End3D()
    {
        _in3D = false;
        Rlgl.DrawRenderBatchActive();
        Blend(true);
        LeaveView();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Meshes.Dispose();
        ReleaseTarget();
        // Not UnloadMaterial: it would also unload whatever texture the last draw left in the map. The maps are
        // plain memory; the shader is ours.
        Raylib.MemFree(_material.Maps);
        _material.Maps = null;
        if (!RaylibContext.WindowOpen) return;
        foreach (var p in _programs)
        {
            if (p is not null) Raylib.UnloadShader(p.Shader);
        }
        if (_stretch.Id != 0) Raylib.UnloadShader(_stretch);
    }
}
