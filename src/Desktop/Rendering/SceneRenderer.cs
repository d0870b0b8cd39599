using System.Numerics;
using Raylib_cs;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Rendering;

/// <summary>
/// Draws a frame's render list into the game view of the window: the camera's background, then every mesh lit by
/// the directional light. Needs the window's GL context, so it lives and dies on the thread that opened the window.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // A mesh nobody drew for this long (about ten seconds at 60 fps) leaves the GPU.
    private const int IdleFramesBeforeFree = 600;

    private readonly GpuMeshCache _meshes = new();
    private readonly Shader _shader;
    private readonly bool _lit;
    private readonly int _lightDirLoc, _lightColorLoc, _ambientLoc;
    private Raylib_cs.Material _material;
    private int _frame;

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

    public int UploadedMeshCount => _meshes.Count;

    /// <summary>Meshes the last frame drew.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Fills <paramref name="view"/> (window pixels) and draws the list into it. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(RenderList list, ViewRect view)
    {
        _frame++;
        DrawnCount = 0;
        if (view.IsEmpty)
            return;
        var camera = list.Camera;
        var background = camera?.BackgroundColor ?? Tilvo.Engine.Color.Black;
        Raylib.DrawRectangle((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height, ColorConvert.ToRaylib(background));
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
        Rlgl.Viewport((int)view.X, renderHeight - (int)(view.Y + view.Height), (int)view.Width, (int)view.Height);
        // The backend multiplies column vectors; the engine's matrices are for row vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.GetProjectionMatrix(view.Width / view.Height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.GetViewMatrix()));
        Rlgl.EnableDepthTest();
        // The view mirrors z, which turns the winding around; faces are lit by their normals, so draw both sides.
        Rlgl.DisableBackfaceCulling();

        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!_meshes.TryGet(item.Mesh, _frame, out var gpu))
                continue;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConvert.ToRaylib(item.Color);
            Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(item.World));
            DrawnCount++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), renderHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);

        if (_frame % 120 == 0)
            _meshes.FreeUnused(_frame, IdleFramesBeforeFree);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        // Frees the lighting shader with the material; the built-in shader of the fallback is left alone.
        Raylib.UnloadMaterial(_material);
    }
}
