namespace Engine.Desktop;

/// <summary>
/// The shaders of the 3D pass: a texture times the material colour, lit by the sun and the ambient light. The
/// light is worked out per vertex: the level and the bodies are flat faces and finely divided round solids,
/// where that looks the same as per pixel, and under a software rasteriser every instruction per pixel counts.
/// Materials with no texture take the plain fragment shader, which samples nothing. While a screen wash (a tint
/// over the whole screen) is pending, the washed versions of the fragment shaders (<see cref="Fragment"/>) wash
/// each pixel as blending the tint over it would have, to the same 8-bit steps.
/// </summary>
internal static class LitShader
{
    // The light and texture coordinates both vertex stages hand on, from the vertex's normal in the world.
    const string Shading = """
        in vec2 vertexTexCoord;
        uniform vec4 tiling;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        void shade(vec3 worldNormal)
        {
            fragTexCoord = vertexTexCoord * tiling.xy + tiling.zw;
            vec3 normal = normalize(worldNormal);
            float d = max(dot(normal, -lightDir), 0.0);
            fragLight = mix(vec3(1.0), ambient + lightColor * d, lit);
        }
        """;

    public const string Vertex = "#version 330\n" + Shading + "\n" + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        void main()
        {
            shade(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The vertex stage of the instanced draws, where every renderer of a group (one mesh, one material) is an
    /// instance: its placement and normal matrix come with the instance instead of as uniforms.
    /// </summary>
    public const string InstancedVertex = "#version 330\n" + Shading + "\n" + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat3 instanceNormal;
        uniform mat4 viewProjection;
        void main()
        {
            shade(instanceNormal * vertexNormal);
            gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

    public const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        WASH_FUNCTION
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = WASH(vec4(albedo.rgb * fragLight, albedo.a));
        }
        """;

    public const string PlainFragment = """
        #version 330
        in vec3 fragLight;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        WASH_FUNCTION
        void main()
        {
            finalColor = WASH(vec4(colDiffuse.rgb * fragLight, colDiffuse.a));
        }
        """;

    /// <summary>
    /// The immediate batches (marks, lines, particles, the 2D), used while a screen wash is pending: the texture
    /// times the vertex colour, as the batches draw it, washed.
    /// </summary>
    public const string WashedBatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string WashedBatchFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        WASH_FUNCTION
        void main()
        {
            finalColor = WASH(texture(texture0, fragTexCoord) * fragColor);
        }
        """;

    // The colour as the window would store it, scaled and rounded as blending rounds, plus the tint's own share
    // (washOffset, in the window's 0..255 steps).
    const string WashFunction = """
        uniform float washScale;
        uniform vec3 washOffset;
        vec4 washed(vec4 c)
        {
            vec3 stored = floor(clamp(c.rgb, 0.0, 1.0) * 255.0 + 0.5);
            return vec4(min(floor(stored * washScale + 0.5) + washOffset, 255.0) / 255.0, c.a);
        }
        """;

    /// <summary>The fragment shader as it is (<paramref name="washed"/> false) or washing every pixel.</summary>
    public static string Fragment(string source, bool washed) => washed
        ? source.Replace("WASH_FUNCTION", WashFunction).Replace("WASH(", "washed(")
        : source.Replace("WASH_FUNCTION", "").Replace("WASH(", "(");
}
