namespace Tilvo.Desktop.Rendering;

/// <summary>
/// Ambient plus Lambert lighting in world space, on vertex colours times the material colour, whose alphas make a
/// mesh see-through. GLSL 330 runs on
/// every desktop GL 3.3 driver, the software rasteriser of headless machines included.
/// </summary>
internal static class LitShaderSource
{
    public const string Vertex = """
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

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            float lambert = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 base = fragColor.rgb * colDiffuse.rgb;
            finalColor = vec4(min(base * (ambientColor + lightColor * lambert), vec3(1.0)), fragColor.a * colDiffuse.a);
        }
        """;
}
