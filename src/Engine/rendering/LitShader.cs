namespace TerraRace.Engine.Rendering;

/// <summary>
/// GLSL 330 sources of the surface shaders: texture × material colour × vertex colour, lit by one directional light
/// plus ambient, per pixel or (far cheaper on a software renderer) per vertex. Attribute and uniform names are
/// raylib's defaults, so DrawMesh binds them.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matNormal;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fragment stage of lighting per pixel, with or without the texture (a software renderer pays dearly for every sample).</summary>
    public static string Fragment(bool textured) => Variant(PixelLitFragment, textured);

    public static string VertexLitFragment(bool textured) => Variant(VertexLitFragmentSource, textured);

    private static string Variant(string source, bool textured) =>
        textured ? source.Replace("#version 330\n", "#version 330\n#define TEXTURED\n", StringComparison.Ordinal) : source;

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

    /// <summary>Lighting per vertex: the fragment stage only multiplies colours.</summary>
    public const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;

        out vec2 fragTexCoord;
        out vec4 fragColor;

        void main()
        {
            vec4 base = colDiffuse * vertexColor;
            if (unlit == 1)
            {
                fragColor = base;
            }
            else
            {
                vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                float diffuse = max(dot(normal, -lightDir), 0.0);
                fragColor = vec4(base.rgb * (ambient + lightColor * diffuse), base.a);
            }
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
