/*
 * Draws a fixed scene for a warm-up and then a set number of recorded frames, and prints the
 * timings as one JSON line once the window is closed. Main reads the options, builds two meshes
 * with Box, places them with Layout, and in its loop draws them and then PaintCanvas. Each frame
 * is cut into five stages whose Stopwatch ticks go into one flat array; StageMean, Percentile and
 * Ms turn ticks into the printed figures. Meshes, shader and font need the open window, so they
 * are made after InitWindow and released before CloseWindow.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Tilvo.Bench.Bare;

/// <summary>
/// What the game's window costs with nothing in between: the same number of lit, vertex-coloured meshes per frame
/// as the game draws, seen through the game's menu camera, and a menu-like canvas of panel, buttons and text, at
/// the game's window size, or fullscreen as the game's (the world over the whole screen, the canvas in a centred
/// 9:16 column). Prints the game benchmark's JSON line, so the two can be set side by side.
/// Usage: tilvo-bare [--path classic|open] [--frames N] [--draws N] [--fps N] [--msaa] [--no-canvas] [--fullscreen]
/// </summary>
internal static unsafe class Program
{
    /// <summary>
    /// Frames drawn before recording starts. The loop's m is negative during them, which keeps them
    /// out of the arrays.
    /// </summary>
    private const int Warmup = 300;
    /// <summary>
    /// Row width of the stages array, in the order logic, collect, scene, ui, present. The Mark
    /// calls and the JSON fields both rely on that order.
    /// </summary>
    private const int StageCount = 5;

    /// <summary>
    /// The attribute and matrix names are those raylib looks up by default, so DrawMesh fills them
    /// in unaided; lightDir is not one of them and is set in Main. The 0.0 in the normal's fourth
    /// component keeps any translation out of it.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Brightness runs from 0.55 for a face turned from the light to 1.15 for one facing it, capped
    /// at white. With Main's light a top face gets about 0.55 + 0.6 * 0.8 = 1.03.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            float lambert = max(dot(normalize(fragNormal), -lightDir), 0.0);
            finalColor = vec4(min(fragColor.rgb * colDiffuse.rgb * (0.55 + 0.6 * lambert), vec3(1.0)), 1.0);
        }
        """;

    private static int Main(string[] args)
    {
        string path = "classic";
        // A negative draws means "not given": its default depends on the path, which may come
        // later in the arguments. An fps of 0 leaves the frame rate uncapped.
        int frames = 1200, fps = 0, draws = -1;
        bool msaa = false, canvas = true, fullscreen = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--path": path = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                // Accepts a fractional count, such as a mean taken from another run: 79.6 becomes
                // 80.
                case "--draws": draws = (int)Math.Round(double.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--fps": fps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--msaa": msaa = true; break;
                case "--no-canvas": canvas = false; break;
                case "--fullscreen": fullscreen = true; break;
                default:
                    Console.Error.WriteLine($"Unknown argument '{args[i]}'.");
                    return 2;
            }
        }
        bool open = path == "open";
        if (draws < 0)
            draws = open ? 42 : 80;

        long processStart;
        // Moves the process's wall-clock start onto the Stopwatch scale by subtracting its age in
        // ticks, so later timestamps can be compared with it directly.
        using (var self = Process.GetCurrentProcess())
            processStart = Stopwatch.GetTimestamp() - (long)((DateTime.Now - self.StartTime).TotalSeconds * Stopwatch.Frequency);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must come before InitWindow: multisampling is chosen when the window is created.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(540, 960, "Tilvo bare");
        if (fullscreen)
            Raylib.ToggleBorderlessWindowed();
        long window = Stopwatch.GetTimestamp();
        // Without this Escape would close the window and cut the run short.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(fps);

        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        var material = Raylib.LoadMaterialDefault();
        // The material now owns the shader: UnloadMaterial releases it too, so there is no
        // separate unload.
        material.Shader = shader;
        // The direction the light travels; the fragment shader negates it but does not normalise
        // it, so it must have unit length here.
        var light = Vector3.Normalize(new Vector3(-0.45f, -0.8f, -0.4f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), &light, ShaderUniformDataType.Vec3);

        var tile = Box(new Color(247, 232, 200, 255), new Color(205, 176, 136, 255));
        var prop = Box(new Color(120, 200, 120, 255), new Color(70, 140, 80, 255));
        var transforms = Layout(draws, open, out var meshes, tile, prop);
        var target = new Vector3(2.2f, 0, 2.2f);
        var camera = new Camera3D(target + new Vector3(-13.2f, 15.5f, -13.2f), target, Vector3.UnitY, 30f, CameraProjection.Perspective);

        Font font = Raylib.GetFontDefault();
        // Only a font loaded here is unloaded at the end; the default one belongs to raylib.
        bool ownFont = false;
        foreach (string candidate in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" })
        {
            if (!canvas || !File.Exists(candidate))
                continue;
            // 96 is the largest size PaintCanvas asks for, so text is only scaled down from the
            // atlas before the canvas zoom.
            font = Raylib.LoadFontEx(candidate, 96, null, 0);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            ownFont = true;
            break;
        }

        // Sized up front so that recording a frame allocates nothing. Stage s of recorded frame m
        // sits at m * 5 + s.
        var stages = new long[frames * StageCount];
        var frameTicks = new long[frames];
        long firstFrame = 0, lastPresent = 0, bytesAtStart = 0, bytesAtEnd = 0, rss = 0;
        TimeSpan cpuAtStart = default, cpuAtEnd = default;
        var sky = new Color(142, 202, 230, 255);
        float t = 0;
        for (int f = 0; f < Warmup + frames && !Raylib.WindowShouldClose(); f++)
        {
            if (f == Warmup)
            {
                // Processor time is read before the byte count, and after it at the end, so what
                // ProcessorTime itself allocates stays out of bytesPerFrame.
                cpuAtStart = ProcessorTime();
                bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            }
            int m = f - Warmup;
            long start = Stopwatch.GetTimestamp(), mark = start;
            // Stores the ticks since the previous mark, then moves the mark on, so the stages
            // follow one another without gaps. The mark moves during the warm-up too, but nothing
            // is stored.
            void Mark(int stage)
            {
                long now = Stopwatch.GetTimestamp();
                if (m >= 0)
                    stages[m * StageCount + stage] = now - mark;
                mark = now;
            }

            // A fixed step, so the animation shows the same picture at frame f whatever the frame
            // rate.
            t += 1f / 60f;
            Mark(0);
            Mark(1);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < transforms.Length; i++)
                Raylib.DrawMesh(meshes[i], material, transforms[i]);
            Raylib.EndMode3D();
            Mark(2);
            if (canvas)
            {
                // The 3D pass fills the window at its own aspect; the menu keeps the game's column.
                int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
                // The largest scale at which 540x960 fits. At 1920x1080 it is min(3.56, 1.125) =
                // 1.125, giving a column 607.5 wide that starts at x = 656.25.
                float zoom = MathF.Min(w / 540f, h / 960f);
                Raylib.BeginMode2D(new Camera2D(new Vector2((w - 540 * zoom) / 2, (h - 960 * zoom) / 2), Vector2.Zero, 0, zoom));
                PaintCanvas(font, t);
                Raylib.EndMode2D();
            }
            Mark(3);
            // Swaps the buffers and waits out any frame cap, so presentMs includes that wait.
            Raylib.EndDrawing();
            Mark(4);
            long presented = Stopwatch.GetTimestamp();
            // Frame time runs from present to present. The first recorded frame counts from its
            // own start instead, which leaves out the baseline readings taken just before it.
            if (m >= 0)
                frameTicks[m] = presented - (m == 0 ? start : lastPresent);
            lastPresent = presented;
            if (f == 0)
                firstFrame = presented;
            if (m == frames - 1)
            {
                bytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
                cpuAtEnd = ProcessorTime();
                rss = Environment.WorkingSet;
            }
        }
        // The end readings are taken only in the last recorded frame. If the window closes earlier
        // they stay zero, n becomes 0, and the frame figures print as 0.
        int n = bytesAtEnd == 0 ? 0 : frames;

        if (ownFont)
            Raylib.UnloadFont(font);
        Raylib.UnloadMesh(tile);
        Raylib.UnloadMesh(prop);
        Raylib.UnloadMaterial(material);
        Raylib.CloseWindow();

        var sorted = frameTicks.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"program\":\"bare\",\"path\":\"{path}\",\"frames\":{n},\"fpsCap\":{fps},"
            + $"\"frameMsMedian\":{Ms(Percentile(sorted, 0.5)):0.###},\"frameMsP99\":{Ms(Percentile(sorted, 0.99)):0.###},"
            + $"\"logicMs\":{StageMean(stages, 0, n):0.####},\"collectMs\":{StageMean(stages, 1, n):0.####},\"sceneMs\":{StageMean(stages, 2, n):0.####},"
            + $"\"uiMs\":{StageMean(stages, 3, n):0.####},\"presentMs\":{StageMean(stages, 4, n):0.####},\"drawsPerFrame\":{transforms.Length},"
            + $"\"windowMs\":{Ms(window - processStart):0.#},\"firstFrameMs\":{Ms(firstFrame - processStart):0.#},\"menuReadyMs\":{Ms(firstFrame - processStart):0.#},"
            + $"\"cpuMsPerFrame\":{(n == 0 ? 0 : (cpuAtEnd - cpuAtStart).TotalMilliseconds / n):0.###},\"rssMiB\":{rss / 1048576.0:0.#},"
            + $"\"bytesPerFrame\":{(n == 0 ? 0 : (double)(bytesAtEnd - bytesAtStart) / n):0.###}}}"));
        return 0;
    }

    // A menu: title, best score, a panel with two buttons, a hint line; the text is redrawn every frame as the game does.
    private static void PaintCanvas(Font font, float t)
    {
        Raylib.DrawTextEx(font, "TILVO", new Vector2(150, 120), 96, 0, Color.White);
        Raylib.DrawTextEx(font, "BEST 1280", new Vector2(180, 240), 40, 0, Color.White);
        Raylib.DrawRectangleRounded(new Rectangle(70, 600, 400, 260), 0.12f, 8, new Color(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(new Rectangle(110, 630, 320, 90), 0.5f, 12, new Color(255, 183, 3, 255));
        Raylib.DrawTextEx(font, "PLAY", new Vector2(215, 648), 56, 0, Color.White);
        Raylib.DrawRectangleRounded(new Rectangle(110, 740, 150, 90), 0.4f, 10, new Color(33, 158, 188, 255));
        Raylib.DrawRectangleRounded(new Rectangle(280, 740, 150, 90), 0.4f, 10, new Color(33, 158, 188, 255));
        Raylib.DrawTextEx(font, "SHOP", new Vector2(140, 765), 36, 0, Color.White);
        Raylib.DrawTextEx(font, "RANK", new Vector2(310, 765), 36, 0, Color.White);
        // Alpha swings between 70 and 250, so it stays within a byte; one pulse takes about 2.1
        // seconds of t.
        byte a = (byte)(160 + 90 * MathF.Sin(t * 3));
        Raylib.DrawTextEx(font, "TAP TO TURN", new Vector2(150, 900), 36, 0, new Color((byte)255, (byte)255, (byte)255, a));
    }

    // Tiles along a path (a staircase, or a five-wide band for the open path) around the camera's target, with a
    // prop on every third tile, until the draw count is reached.
    private static Matrix4x4[] Layout(int draws, bool open, out Mesh[] meshes, Mesh tile, Mesh prop)
    {
        var transforms = new List<Matrix4x4>();
        var which = new List<Mesh>();
        // The fixed seed gives the same staircase on each run, so results can be compared.
        var random = new Random(1);
        var p = new Vector3(-5, 0, -5);
        int row = 0;
        while (transforms.Count < draws)
        {
            if (open)
            {
                for (int i = 0; i < 5 && transforms.Count < draws; i++)
                {
                    var at = new Vector3(p.X + row, -0.5f, p.Z + i);
                    // System.Numerics keeps the translation in the last row and raylib expects it
                    // in the last column, hence the transpose.
                    transforms.Add(Matrix4x4.Transpose(Matrix4x4.CreateTranslation(at)));
                    which.Add(tile);
                    // One prop per row, moving one column along each time and wrapping after five.
                    // A full row is six draws, so the default 42 makes exactly seven rows.
                    if (i == row % 5 && transforms.Count < draws)
                    {
                        // Scale comes first so the offset is not shrunk. The prop's centre is at
                        // 0.3 and its height 0.6, so it stands on the tile's top at 0.
                        transforms.Add(Matrix4x4.Transpose(Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.8f, 0))));
                        which.Add(prop);
                    }
                }
                row++;
            }
            else
            {
                transforms.Add(Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p + new Vector3(0, -0.5f, 0))));
                which.Add(tile);
                // The count includes props: the first follows the third tile, and later ones
                // follow every second tile (draws 4, 7, 10).
                if (transforms.Count % 3 == 0 && transforms.Count < draws)
                {
                    transforms.Add(Matrix4x4.Transpose(Matrix4x4.CreateScale(0.5f, 1.2f, 0.5f) * Matrix4x4.CreateTranslation(p + new Vector3(-2.5f, 0.6f, 1))));
                    which.Add(prop);
                }
                if (random.Next(2) == 0)
                    p.X += 1;
                else
                    p.Z += 1;
            }
        }
        meshes = which.ToArray();
        return transforms.ToArray();
    }

    // A unit box with a colour for its top and one for its sides, a normal per face.
    private static Mesh Box(Color top, Color side)
    {
        // Four vertices per face rather than eight shared corners, because each face needs its own
        // normal and colour.
        var mesh = new Mesh(24, 12);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        var idx = mesh.IndicesAs<ushort>();
        Vector3[] normals = [Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        for (int face = 0; face < 6; face++)
        {
            var n = normals[face];
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // With w = n x u, the corners run counter-clockwise seen from outside, which makes the
            // outer side the front face. Swapping the operands would turn the box inside out.
            var w = Vector3.Cross(n, u);
            for (int k = 0; k < 4; k++)
            {
                float su = k is 0 or 3 ? -0.5f : 0.5f, sw = k < 2 ? -0.5f : 0.5f;
                v[face * 4 + k] = n * 0.5f + u * su + w * sw;
                nrm[face * 4 + k] = n;
                c[face * 4 + k] = face == 0 ? top : side;
            }
            ushort b = (ushort)(face * 4);
            ReadOnlySpan<ushort> quad = [b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3)];
            quad.CopyTo(idx.Slice(face * 6, 6));
        }
        // Writes the GPU buffer ids into the struct, so it must run before the mesh is returned;
        // Layout's copies then share those buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static TimeSpan ProcessorTime()
    {
        // A fresh Process object for each reading, since one instance caches its figures. The time
        // covers all threads.
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    private static double StageMean(long[] stages, int stage, int n)
    {
        double sum = 0;
        for (int i = 0; i < n; i++)
            sum += stages[i * StageCount + stage];
        return n == 0 ? 0 : sum / n * 1000.0 / Stopwatch.Frequency;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Nearest rank, on ascending input: with 5 samples, 0.5 gives ceil(2.5) - 1 = index 2, and
    /// 0.99 gives index 4. No samples give 0.
    /// </summary>
    private static long Percentile(long[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
