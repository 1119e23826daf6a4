/*
 * Holds the shader text as constants, with one lighting function shared by both mesh vertex
 * stages. Those stages set fragTexCoord, fragColor, fragLight and fragWorld, and the lit fragment
 * stage reads them under the same names and types, so a change on one side must be matched on the
 * other. The blur and composite passes read a finished image by texture coordinate instead. The
 * blur's tap weights add up to 16, which is why its total is divided by that number.
 */
namespace Desktop.Rendering;

/// <summary>GLSL 330 sources: lit meshes (one by one and instanced) and the full-screen passes.</summary>
public static class ShaderSources
{
    // Light is worked out per vertex (the sun is directional, so that is smooth enough) and fog per
    // pixel, because large flat pieces span the fog range.
    private const string LitBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragWorld;
        void light(vec3 n, vec3 world)
        {
            float d = max(dot(normalize(n), -sunDir), 0.0);
            // Faces turned from the sun still get a little bounce so they keep their shape.
            float back = max(dot(normalize(n), sunDir), 0.0) * 0.15;
            fragLight = ambient + sunColor * (d + back);
            fragWorld = world;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    /// <summary>
    /// The version directive has to come before the shared body, and its newline ends the
    /// directive. Here mvp must already include the model transform, since it is applied to the raw
    /// vertex position; matModel only feeds the world position that fog needs. The normal is
    /// normalised in light(), so matNormal need not preserve its length.
    /// </summary>
    public const string LitVertex = "#version 330\n" + LitBody + """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            light(mat3(matNormal) * vertexNormal, world.xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Here mvp is applied after instanceTransform, so it must not contain the instance's own
    /// placement, or that would be applied twice. Normals go through the upper 3x3 of the same
    /// matrix, which keeps their directions right under rotation and uniform scale.
    /// </summary>
    public const string InstancedVertex = "#version 330\n" + LitBody + """
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            light(mat3(instanceTransform) * vertexNormal, world.xyz);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The roll-off takes a lit value of 1.1 to 0.8 + 0.3 / (1 + 1) = 0.95, and 1.4 to 1.0. The
    /// 0.001 floor keeps the fog division finite when both ends of fogRange are equal. Full
    /// emissive leaves 0.4 of the fog before the smoothstep curve, and alpha is not fogged.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float emissive;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float dist = length(fragWorld - viewPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // Sun and ambient together pass 1 on faces turned to the sun: roll highlights off above 0.8
            // instead of clipping them, and leave darker colours as they were chosen.
            vec3 lit = base.rgb * fragLight;
            vec3 over = max(lit - 0.8, 0.0);
            lit = min(lit, 0.8) + over / (1.0 + over / 0.3);
            // Glowing things keep their own colour, bright enough for the bloom to find.
            lit = mix(lit, base.rgb, emissive);
            fog *= 1.0 - 0.6 * emissive;
            finalColor = vec4(mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog)), base.a);
        }
        """;

    /// <summary>A soft 2D blur in one pass: nine bilinear taps spread over about six texels each way.</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec3 c = vec3(0.0);
            for (int y = -1; y <= 1; y++)
            {
                for (int x = -1; x <= 1; x++)
                {
                    float w = (x == 0 ? 2.0 : 1.0) * (y == 0 ? 2.0 : 1.0);
                    c += texture(texture0, fragTexCoord + vec2(x, y) * texel * 2.5).rgb * w;
                }
            }
            finalColor = vec4(c / 16.0, 1.0);
        }
        """;

    /// <summary>The grayscale ramp: grey = luminance + offset, so -1 is black.</summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float grayOn;
        uniform float rampOffset;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float lum = dot(c, vec3(0.299, 0.587, 0.114));
            vec3 g = vec3(clamp(lum + rampOffset, 0.0, 1.0));
            finalColor = vec4(mix(c, g, grayOn), 1.0);
        }
        """;
}
