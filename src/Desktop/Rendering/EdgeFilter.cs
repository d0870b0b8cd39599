using System.Numerics;
using Raylib_cs;

namespace Tilvo.Desktop.Rendering;

/// <summary>
/// Smooths the 3D picture's edges after it is drawn: the scene goes into a texture the size of the view, which is
/// then copied to the window through a filter that blends across edges where the brightness jumps. Unlike
/// multisampling it can be switched per frame and it is in what a screenshot reads back. Window thread only.
/// </summary>
internal sealed class EdgeFilter : IDisposable
{
    // Luma from the centre and its four neighbours finds an edge; the diagonal neighbours give its direction, and
    // two pairs of samples along the edge give the blend, kept when it stays within the neighbourhood's range.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 centre = texture(texture0, fragTexCoord).rgb;
            float lm = luma(centre);
            float lnw = luma(texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * texel).rgb);
            float lne = luma(texture(texture0, fragTexCoord + vec2(1.0, -1.0) * texel).rgb);
            float lsw = luma(texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * texel).rgb);
            float lse = luma(texture(texture0, fragTexCoord + vec2(1.0, 1.0) * texel).rgb);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (hi - lo < max(0.04, hi * 0.12))
            {
                finalColor = vec4(centre, 1.0);
                return;
            }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * texel;
            vec3 near = 0.5 * (texture(texture0, fragTexCoord - dir * (1.0 / 6.0)).rgb + texture(texture0, fragTexCoord + dir * (1.0 / 6.0)).rgb);
            vec3 wide = near * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lw = luma(wide);
            finalColor = vec4((lw < lo || lw > hi) ? near : wide, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelLoc;
    private RenderTexture2D _target;

    public EdgeFilter()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        Available = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (Available)
            _texelLoc = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>False where the filter did not compile: the scene is then drawn straight to the window.</summary>
    public bool Available { get; }

    /// <summary>Sends drawing into the view-sized texture, cleared to <paramref name="background"/>; false if it cannot be made.</summary>
    public bool Begin(int width, int height, Raylib_cs.Color background)
    {
        if (!Available || width <= 0 || height <= 0)
            return false;
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
                Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            if (_target.Id == 0)
                return false;
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(background);
        return true;
    }

    /// <summary>Ends the texture pass and copies it through the filter onto the view (window pixels).</summary>
    public unsafe void End(float x, float y)
    {
        Raylib.EndTextureMode();
        var texel = new Vector2(1f / _target.Texture.Width, 1f / _target.Texture.Height);
        Raylib.SetShaderValue(_shader, _texelLoc, &texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // Render textures are stored bottom row first: a negative source height turns them upright.
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        Raylib.DrawTexturePro(_target.Texture, source, new Rectangle(x, y, _target.Texture.Width, _target.Texture.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        if (Available)
            Raylib.UnloadShader(_shader);
    }
}
