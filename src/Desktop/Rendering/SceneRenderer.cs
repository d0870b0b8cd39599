using System.Numerics;
using Raylib_cs;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Rendering;

/// <summary>
/// Draws a frame's render list over the window: the camera's background, then every mesh in view lit by the
/// directional light, all in one batch (<see cref="MeshBatch"/>). Needs the window's GL context, so it lives and dies
/// on the thread that opened the window.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // The backend's names for which faces culling removes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly MeshBatch _batch = new();
    private readonly Shader _shader;
    private readonly bool _lit;
    private readonly int _lightDirLoc, _lightColorLoc, _ambientLoc;
    private Raylib_cs.Material _material;
    private EdgeFilter? _edges;
    private bool _smoothOnce;

    public SceneRenderer(Log log)
    {
        _shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        _lit = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        _material = Raylib.LoadMaterialDefault();
        if (_lit)
        {
            _material.Shader = _shader;
            _lightDirLoc = Raylib.GetShaderLocation(_shader, "lightDir");
            _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
            _ambientLoc = Raylib.GetShaderLocation(_shader, "ambientColor");
        }
        else
        {
            log.Warning("The lighting shader did not compile; the scene is drawn in flat colours.");
        }
    }

    /// <summary>Smooths the edges of every frame's 3D picture (see <see cref="EdgeFilter"/>).</summary>
    public bool SmoothEdges { get; set; }

    /// <summary>Smooths the next frame only, whatever <see cref="SmoothEdges"/> says: the frame a screenshot is taken of.</summary>
    public void SmoothNextFrame() => _smoothOnce = true;

    /// <summary>Meshes the last frame drew.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Clears the window with the camera's background (black without a camera). Call first after BeginDrawing.</summary>
    public static void Clear(RenderList list)
    {
        var background = list.Camera?.BackgroundColor ?? Tilvo.Engine.Color.Black;
        Raylib.ClearBackground(ColorConvert.ToRaylib(background));
    }

    /// <summary>
    /// Draws the list into the layout's world view (window pixels), through a camera framed for its column, skipping
    /// meshes outside the view. Call after <see cref="Clear"/>.
    /// </summary>
    public void Draw(RenderList list, WindowLayout layout)
    {
        var view = layout.World;
        DrawnCount = 0;
        if (view.IsEmpty)
            return;
        var camera = list.Camera;
        if (camera is null || list.Count == 0)
            return;

        if (_lit)
        {
            var dir = Vector3.Normalize(list.LightDirection);
            var lightColor = ColorConvert.ToVector3(list.LightColor);
            var ambient = ColorConvert.ToVector3(list.AmbientColor);
            Raylib.SetShaderValue(_shader, _lightDirLoc, &dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _lightColorLoc, &lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambientLoc, &ambient, ShaderUniformDataType.Vec3);
        }

        // Everything queued so far must be drawn with the 2D matrices before they change.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        int renderHeight = Raylib.GetRenderHeight();
        bool smooth = SmoothEdges || _smoothOnce;
        _smoothOnce = false;
        bool filtered = smooth && (_edges ??= new EdgeFilter()).Begin((int)view.Width, (int)view.Height, ColorConvert.ToRaylib(camera.BackgroundColor));
        if (filtered)
            Rlgl.Viewport(0, 0, (int)view.Width, (int)view.Height);
        else
            Rlgl.Viewport((int)view.X, renderHeight - (int)(view.Y + view.Height), (int)view.Width, (int)view.Height);
        var viewMatrix = list.ViewMatrix;
        var projection = camera.GetProjectionMatrix(layout.WorldAspect, layout.WorldHeightScale);
        var culling = new ViewCulling(viewMatrix * projection);
        // The backend multiplies column vectors; the engine's matrices are for row vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewMatrix));
        Rlgl.EnableDepthTest();
        // Meshes are closed and wound outwards, so faces turned away from the camera are never seen: not drawing
        // them halves the driver's fill work. The view mirrors z, which turns every winding around, so the faces
        // the driver takes for front faces are the far ones; a placement that mirrors turns it around once more,
        // which the batch undoes by turning its triangles.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        // The batch carries each mesh's tint, its alpha included, in its vertex colours.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;

        var items = list.Items;
        bool anyTranslucent = DrawItems(items, culling, translucent: false);
        _batch.Draw(_material);
        if (anyTranslucent)
        {
            // See-through meshes last, over everything solid, blending into it without hiding one another; the
            // picture's own alpha stays whole, so a filtered picture is not thinned where they are.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
            DrawItems(items, culling, translucent: true);
            _batch.Draw(_material);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), renderHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        if (filtered)
        {
            _edges!.End(view.X, view.Y);
            Rlgl.SetMatrixProjection(savedProjection);
        }
    }

    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Adds the solid items, or the see-through ones, to the batch; answers whether any see-through item was passed over.</summary>
    private bool DrawItems(ReadOnlySpan<RenderItem> items, in ViewCulling culling, bool translucent)
    {
        bool skipped = false;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Color.A < 1f != translucent)
            {
                skipped |= !translucent;
                continue;
            }
            if (item.Mesh.TriangleCount == 0 || !culling.MayShow(item.Mesh.BoundsMin, item.Mesh.BoundsMax, item.World))
                continue;
            bool mirrors = Mirrors(item.World);
            if (!_batch.TryAdd(item.Mesh, item.World, item.Color, mirrors))
            {
                _batch.Draw(_material);
                _batch.TryAdd(item.Mesh, item.World, item.Color, mirrors);
            }
            DrawnCount++;
        }
        return skipped;
    }

    // A placement turns faces inside out when its 3 x 3 part has a negative determinant (an odd number of flipped axes).
    internal static bool Mirrors(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31) < 0;

    public void Dispose()
    {
        _edges?.Dispose();
        _batch.Dispose();
        // Frees the lighting shader with the material; the built-in shader of the fallback is left alone.
        Raylib.UnloadMaterial(_material);
    }
}
