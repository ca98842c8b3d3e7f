namespace Engine.Desktop;

/// <summary>
/// The shaders of the 3D pass: a texture times the material colour, lit by the sun and the ambient light. The
/// light is worked out per vertex: the level and the bodies are flat faces and finely divided round solids,
/// where that looks the same as per pixel, and under a software rasteriser every instruction per pixel counts.
/// Materials with no texture take the plain fragment shader, which samples nothing.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 tiling;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        void main()
        {
            fragTexCoord = vertexTexCoord * tiling.xy + tiling.zw;
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float d = max(dot(normal, -lightDir), 0.0);
            fragLight = mix(vec3(1.0), ambient + lightColor * d, lit);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(albedo.rgb * fragLight, albedo.a);
        }
        """;

    public const string PlainFragment = """
        #version 330
        in vec3 fragLight;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(colDiffuse.rgb * fragLight, colDiffuse.a);
        }
        """;
}
