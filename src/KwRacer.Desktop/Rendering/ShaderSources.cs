/*
 * Holds the source text of two programs, one for surfaces and one for the sky, each a vertex stage
 * whose outputs must match the fragment stage's inputs by name and type. The lit pair has no
 * #version line, because that must come first in GLSL and the feature defines go in front of this
 * text; the sky pair carries its own. In the lit fragment stage fog comes last, over light,
 * highlight and emission, and leaves alpha alone, so distant glass takes the fog's colour but
 * keeps its cover. A highlight raises alpha, so it stays visible on clear surfaces.
 */
namespace KwRacer.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs of the renderer. Lighting is worked out in the game's own world frame (left-handed,
/// y up): the sun, the camera and the normals all arrive in world coordinates, so only the view matrix
/// knows about OpenGL's handedness.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The attribute and matrix names are the ones raylib binds by default, so renaming them breaks
    /// the link. Ambient light follows the normal's height: n.y of 1 gives the sky colour, 0 an
    /// even mix and -1 the ground colour. Sunlight is added by the cosine of its angle and is zero
    /// on faces turned away.
    /// </summary>
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #ifdef LIT
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec3 light;
        #endif
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec2 texCoord;
        out vec4 tint;
        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = mat3(matNormal) * vertexNormal;
            #ifdef LIT
            // Sun and sky light per vertex: faces are flat, so every pixel of one would work out the same.
            vec3 n = normalize(worldNormal);
            light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(dot(n, toSun), 0.0);
            #endif
            texCoord = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Both stages are compiled once per feature set: LIT, SPECULAR (with LIT) and TEXTURED are defined in front
    // of them as the surface needs, because software GL runs both sides of every branch for every pixel.
    // fogParams: the fog's terms, as FogTerms works them out.
    public const string LitFragment = """
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec2 texCoord;
        in vec4 tint;
        #ifdef LIT
        in vec3 light;
        #endif
        #ifdef TEXTURED
        uniform sampler2D texture0;
        #endif
        uniform vec4 baseColor;
        uniform vec3 emission;
        #ifdef SPECULAR
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform float specular;
        #endif
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;

        float fogAmount(float d)
        {
            float k = fogParams.z * d;
            return max(clamp(d * fogParams.x + fogParams.y, 0.0, 1.0), 1.0 - exp2(-mix(k, k * k, fogParams.w)));
        }

        void main()
        {
            #ifdef TEXTURED
            vec4 albedo = texture(texture0, texCoord) * baseColor * tint;
            #else
            vec4 albedo = baseColor * tint;
            #endif
            vec3 toEye = cameraPosition - worldPosition;
            float distance = length(toEye);
            vec3 color = albedo.rgb;
            float alpha = albedo.a;
            #ifdef LIT
            color = albedo.rgb * light;
            #endif
            #ifdef SPECULAR
            vec3 n = normalize(worldNormal);
            vec3 h = normalize(toSun + toEye / max(distance, 0.0001));
            float shininess = mix(8.0, 128.0, specular);
            float highlight = dot(n, toSun) > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * specular : 0.0;
            color += sunColor * highlight;
            alpha = clamp(alpha + highlight, 0.0, 1.0);
            #endif
            color += emission;
            finalColor = vec4(mix(color, fogColor, fogAmount(distance)), alpha);
        }
        """;

    /// <summary>
    /// The vertex position doubles as the view direction, so the dome has to be centred on the
    /// camera. Writing w as z makes the depth exactly 1 after the divide. Powers below 1 make the
    /// colour leave the horizon quickly: at y = 0.1 the top colour already has 28 percent, and at
    /// -0.1 the ground colour has 45. The base is negated below the horizon because pow is
    /// undefined for negative values.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        out vec3 direction;
        out vec3 gradient;
        void main()
        {
            direction = vertexPosition;
            // The gradient per vertex: the dome's rings are close enough that it reads the same, and the pixels
            // are spared two powers each.
            float y = normalize(vertexPosition).y;
            gradient = y >= 0.0
                ? mix(horizonColor, topColor, pow(y, 0.55))
                : mix(horizonColor, groundColor, pow(-y, 0.35));
            // On the far plane: drawn after the scene, the sky fills only the pixels nothing else covered.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    /// <summary>
    /// Adds a disc and a halo to the gradient. The disc is full within about 1.8 degrees of the sun
    /// and gone by 2.6; the halo falls off slowly, to about 8 percent of the sun's colour at 20
    /// degrees. The direction is normalised again because interpolation between vertices shortens
    /// it, and max keeps the side away from the sun at zero.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        in vec3 gradient;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            float towardSun = max(dot(normalize(direction), toSun), 0.0);
            finalColor = vec4(gradient + sunColor * (smoothstep(0.9990, 0.9995, towardSun) * 2.0 + pow(towardSun, 24.0) * 0.35), 1.0);
        }
        """;
}
