using System.Numerics;
using Raylib_cs;
using TerraRace.Engine.Core;
using RlMaterial = Raylib_cs.Material;

namespace TerraRace.Engine.Rendering;

/// <summary>
/// Draws with raylib: the lit shader, one raylib material whose colour and texture are set per draw, and the GPU
/// mesh cache. Everything here needs the window's GL context and the window's thread. Owns and unloads the shader,
/// the material and the meshes.
/// </summary>
internal sealed unsafe class RaylibBackend : IDrawBackend, IDisposable
{
    private const int CullFront = 0; // rlgl's RL_CULL_FACE_FRONT
    private const int CullBack = 1;

    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly Texture2D _white;
    private readonly int _lightDirLoc;
    private readonly int _lightColorLoc;
    private readonly int _ambientLoc;
    private readonly int _unlitLoc;
    private bool _unlit;
    private bool _disposed;

    public RaylibBackend()
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The lit shader did not compile; see raylib's log above.");
        _lightDirLoc = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambient");
        _unlitLoc = Raylib.GetShaderLocation(_shader, "unlit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public GpuMeshCache Meshes { get; } = new();

    /// <summary>Frame number for the cache's least-recently-drawn bookkeeping.</summary>
    public long Frame { get; set; }

    public void Clear(Color color) => Raylib.ClearBackground(color);

    public int DrawSky(Material sky, int width, int height)
    {
        if (sky is not SkyMaterial s) return 0;
        Raylib.DrawRectangleGradientV(0, 0, width, height, s.TopColor, s.BottomColor);
        return 1;
    }

    public void Begin3D(in ViewSetup view)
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
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        // The z flip of the view mirrors winding: our front faces reach GL clockwise.
        Rlgl.SetCullFace(CullFront);

        var dir = Vector3.Normalize(view.LightDirection);
        Raylib.SetShaderValue(_shader, _lightDirLoc, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColorLoc, new Vector3(view.LightColor.R, view.LightColor.G, view.LightColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientLoc, new Vector3(view.Ambient.R, view.Ambient.G, view.Ambient.B), ShaderUniformDataType.Vec3);
        SetUnlit(false);
    }

    public int DrawMesh(Mesh mesh, Material material, in Matrix4x4 world)
    {
        var chunks = Meshes.Get(mesh, Frame);
        if (chunks.IsEmpty) return 0;
        ref var map = ref _material.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = material.Color;
        map.Texture = material.Texture is { } t && t.TryGetNative(out var native) ? native : _white;
        SetUnlit(material.Unlit);
        var transform = Matrix4x4.Transpose(world);
        foreach (var chunk in chunks) Raylib.DrawMesh(chunk, _material, transform);
        return chunks.Length;
    }

    public int DrawParticles(ParticleEffect effect, in ViewSetup view)
    {
        var particles = effect.Particles;
        if (particles.IsEmpty) return 0;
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
    }

    private void SetUnlit(bool unlit)
    {
        if (_unlit == unlit && _unlitLoc >= 0) return;
        _unlit = unlit;
        Raylib.SetShaderValue(_shader, _unlitLoc, unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Meshes.Dispose();
        // Not UnloadMaterial: it would also unload whatever texture the last draw left in the map. The maps are
        // plain memory; the shader is ours.
        Raylib.MemFree(_material.Maps);
        _material.Maps = null;
        if (RaylibContext.WindowOpen) Raylib.UnloadShader(_shader);
    }
}
