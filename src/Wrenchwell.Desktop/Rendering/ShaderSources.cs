namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the two shaders the world needs. They live in code so the program needs no files beside it.
/// Attribute and uniform names are the graphics library's defaults, so it binds them itself.
/// </summary>
internal static class ShaderSources
{
    /// <summary>Lit shapes: world-space normals and position for the fragment stage, and the shape's colour per vertex.</summary>
    public const string LitVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A warm sun with a wrapped falloff (soft terminator, no pitch-black sides), a sky/ground ambient that tints
    /// faces by which way they point, and a faint rim so shapes separate from the floor.
    /// </summary>
    public const string LitFragment =
        """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewDirection;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float wrapped = clamp((dot(n, sunDirection) + 0.25) / 1.25, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, 0.5 + 0.5 * n.y);
            float rim = pow(1.0 - clamp(dot(n, -viewDirection), 0.0, 1.0), 3.0) * 0.12;
            vec4 base = fragColor * colDiffuse;
            vec3 lit = base.rgb * (ambient + sunColor * wrapped) + vec3(rim);
            finalColor = vec4(min(lit, vec3(1.0)), base.a);
        }
        """;

    /// <summary>Flat faces, lit on the processor (<see cref="FaceLighting"/>): only the position is transformed.</summary>
    public const string FlatVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Fills a flat face with its lit colour.</summary>
    public const string FlatFragment =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Shadow blobs: quads whose texture coordinates give the distance from the blob's centre.</summary>
    public const string BlobVertex =
        """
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

    /// <summary>
    /// Writes the blob's darkness premultiplied by its coverage; the blend state turns that into
    /// "darken what is below, once", so overlapping blobs of one car do not stack into a black stain.
    /// </summary>
    public const string BlobFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragTexCoord - vec2(0.5)) * 2.0;
            float a = fragColor.a * (1.0 - smoothstep(0.35, 1.0, r));
            finalColor = vec4(fragColor.rgb * a, a);
        }
        """;

    /// <summary>
    /// Edge smoothing over the drawn world: the brightness of the four diagonal neighbours gives the direction
    /// across an edge; two and then four samples along the edge are blended, and the wider blend is kept unless it
    /// reaches past the local brightness range (then it crossed another edge). Flat areas, where the range is small,
    /// are copied as they are. The result is opaque: the world's alpha only served the shadows. The pixel and its
    /// four neighbours are read whole (no filtering), the picture's border pixels standing in for those beyond it;
    /// only the blends along an edge are filtered.
    /// A software renderer runs both sides of a branch for a block of pixels, so the pass is drawn twice: the first
    /// (<see cref="EdgeFindFragment"/>) copies every pixel and marks the edge pixels in the depth buffer, the second
    /// (<see cref="EdgeSmoothingFragment"/>) is depth-tested against that mark, so blocks without an edge skip it.
    /// Both share the test, so they agree on which pixels are edges.
    /// </summary>
    private const string EdgeTest =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 p = ivec2(uv / texel);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lNW = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float lNE = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float lSW = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float lSE = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lM = luma(m);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            bool plain = lMax - lMin < max(0.0312, lMax * 0.125);

        """;

    /// <summary>
    /// The first of the two draws: every pixel copied; depth 1 (the farthest) on flat pixels and 0 on edge pixels,
    /// so the second draw, tested "greater" at any depth above 0 (the graphics library draws it at 1), passes on
    /// edges only.
    /// </summary>
    public const string EdgeFindFragment =
        EdgeTest +
        """
            finalColor = vec4(m, 1.0);
            gl_FragDepth = plain ? 1.0 : 0.0;
        }
        """;

    /// <summary>The blend along an edge (the second draw; alone, it is the whole pass).</summary>
    public const string EdgeSmoothingFragment =
        EdgeTest +
        """
            if (plain)
            {
                finalColor = vec4(m, 1.0);
                return;
            }

            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.25 * 0.125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;
}
