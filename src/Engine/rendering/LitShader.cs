namespace TerraRace.Engine.Rendering;

/// <summary>
/// GLSL 330 sources of the surface shaders: texture × material colour × vertex colour, lit by one directional light
/// plus ambient, per pixel or (far cheaper on a software renderer) per vertex. Attribute and uniform names are
/// raylib's defaults, so DrawMesh binds them.
/// </summary>
internal static class LitShader
{
    /// <summary>The vertex stage: passes the normal on for lighting per pixel, or lights the vertex itself.</summary>
    public static string Vertex(bool vertexLighting) => Define(VertexSource, vertexLighting ? "VERTEX_LIGHTING" : null);

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matNormal;

        out vec2 fragTexCoord;
        out vec4 fragColor;

        #ifdef VERTEX_LIGHTING
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;
        #else
        out vec3 fragNormal;
        #endif

        void main()
        {
            fragTexCoord = vertexTexCoord;
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifdef VERTEX_LIGHTING
            vec4 base = colDiffuse * vertexColor;
            if (unlit == 1)
            {
                fragColor = base;
            }
            else
            {
                float diffuse = max(dot(normal, -lightDir), 0.0);
                fragColor = vec4(base.rgb * (ambient + lightColor * diffuse), base.a);
            }
        #else
            fragColor = vertexColor;
            fragNormal = normal;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fragment stage of lighting per pixel, with or without the texture (a software renderer pays dearly for every sample).</summary>
    public static string Fragment(bool textured) => Define(PixelLitFragment, textured ? "TEXTURED" : null);

    /// <summary>The fragment stage of lighting per vertex: it only multiplies colours.</summary>
    public static string VertexLitFragment(bool textured) => Define(VertexLitFragmentSource, textured ? "TEXTURED" : null);

    private static string Define(string source, string? symbol) =>
        symbol is null ? source : source.Replace("#version 330\n", $"#version 330\n#define {symbol}\n", StringComparison.Ordinal);

    private const string PixelLitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;   // the way the light travels, world space
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;

        out vec4 finalColor;

        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            if (unlit == 1)
            {
                finalColor = base;
                return;
            }
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            finalColor = vec4(base.rgb * (ambient + lightColor * diffuse), base.a);
        }
        """;

    private const string VertexLitFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;

        out vec4 finalColor;

        void main()
        {
        #ifdef TEXTURED
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    /// <summary>Stretches the scaled-down world over the window: the texture's colour, opaque, nothing else.</summary>
    public const string StretchFragment = """
        #version 330
        in vec2 fragTexCoord;

        uniform sampler2D texture0;

        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;
}
