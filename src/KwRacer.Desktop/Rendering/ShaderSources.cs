namespace KwRacer.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs of the renderer. Lighting is worked out in the game's own world frame (left-handed,
/// y up): the sun, the camera and the normals all arrive in world coordinates, so only the view matrix
/// knows about OpenGL's handedness.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The tone curve every program ends with: colours up to the knee stay as they are, and brighter ones (the
    /// sun on paint, lamps, the sun's disc) roll off smoothly towards white instead of clipping flat.
    /// </summary>
    private const string ToneCurve = """
        vec3 toneMap(vec3 c)
        {
            const float knee = 0.82;
            vec3 over = max(c - knee, 0.0);
            return min(c, knee) + (1.0 - knee) * (1.0 - exp2(-over * (1.4427 / (1.0 - knee))));
        }

        """;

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
        #ifdef SHADOWED
        uniform mat4 worldToShadow;
        // x: how far a point is pushed out along its normal before it is looked up in the shadow map, in metres.
        uniform vec4 shadowParams;
        out vec3 skyLight;
        out vec3 sunLight;
        out vec3 shadowCoord;
        #else
        out vec3 light;
        #endif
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
            vec3 sky = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 sun = sunColor * max(dot(n, toSun), 0.0);
            #ifdef SHADOWED
            skyLight = sky;
            sunLight = sun;
            shadowCoord = (worldToShadow * vec4(worldPosition + n * shadowParams.x, 1.0)).xyz;
            #else
            light = sky + sun;
            #endif
            #endif
            texCoord = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Both stages are compiled once per feature set: LIT, SPECULAR (with LIT), SHADOWED (with LIT), TEXTURED and
    // DETAIL are defined in front of them as the surface needs, because software GL runs both sides of every
    // branch for every pixel.
    // fogParams: the fog's terms, as FogTerms works them out.
    public const string LitFragment = """
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec2 texCoord;
        in vec4 tint;
        #ifdef LIT
        #ifdef SHADOWED
        in vec3 skyLight;
        in vec3 sunLight;
        in vec3 shadowCoord;
        uniform sampler2D texture2;
        // y: the shadow map's texel size in its coordinates; z: the depth bias; w: its size in texels.
        uniform vec4 shadowParams;
        #else
        in vec3 light;
        #endif
        #endif
        #ifdef TEXTURED
        uniform sampler2D texture0;
        #endif
        #ifdef DETAIL
        uniform sampler2D texture1;
        uniform float detailScale;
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

        """ + ToneCurve + """
        #ifdef SHADOWED
        // How much of the sun reaches the point: the four nearest texels of the map compared with the point's
        // depth, blended by where it falls between them, so shadow edges are soft rather than stepped.
        float sunVisible()
        {
            vec2 texel = shadowCoord.xy * shadowParams.w - 0.5;
            vec2 corner = floor(texel);
            vec2 f = texel - corner;
            vec2 uv = (corner + 0.5) * shadowParams.y;
            float depth = shadowCoord.z - shadowParams.z;
            vec4 lit = step(vec4(depth), vec4(
                texture(texture2, uv).r,
                texture(texture2, uv + vec2(shadowParams.y, 0.0)).r,
                texture(texture2, uv + vec2(0.0, shadowParams.y)).r,
                texture(texture2, uv + shadowParams.yy).r));
            float visible = mix(mix(lit.x, lit.y, f.x), mix(lit.z, lit.w, f.x), f.y);
            // Fades out towards the map's edge, where it ends.
            vec2 edge = abs(shadowCoord.xy - 0.5);
            return mix(visible, 1.0, smoothstep(0.42, 0.5, max(edge.x, edge.y)));
        }
        #endif

        void main()
        {
            #ifdef TEXTURED
            vec4 albedo = texture(texture0, texCoord) * baseColor * tint;
            #else
            vec4 albedo = baseColor * tint;
            #endif
            #ifdef DETAIL
            // The vertex alpha picks the layer; the broad pass at an eighth of the frequency breaks up the repeats.
            vec4 layer = max(1.0 - abs(vec4(tint.a * 3.0) - vec4(0.0, 1.0, 2.0, 3.0)), 0.0);
            vec2 ground = worldPosition.xz * detailScale;
            float fine = dot(texture(texture1, ground), layer);
            float broad = dot(texture(texture1, ground * 0.125 + vec2(0.37, 0.61)), layer);
            albedo = vec4(albedo.rgb * (2.0 * fine) * (0.5 + broad), baseColor.a);
            #endif
            vec3 toEye = cameraPosition - worldPosition;
            float distance = length(toEye);
            vec3 color = albedo.rgb;
            float alpha = albedo.a;
            float sunShare = 1.0;
            #ifdef LIT
            #ifdef SHADOWED
            sunShare = sunVisible();
            color = albedo.rgb * (skyLight + sunLight * sunShare);
            #else
            color = albedo.rgb * light;
            #endif
            #endif
            #ifdef SPECULAR
            vec3 n = normalize(worldNormal);
            vec3 h = normalize(toSun + toEye / max(distance, 0.0001));
            float shininess = mix(8.0, 128.0, specular);
            float highlight = dot(n, toSun) > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * specular * sunShare : 0.0;
            color += sunColor * highlight;
            alpha = clamp(alpha + highlight, 0.0, 1.0);
            #endif
            color += emission;
            finalColor = vec4(toneMap(mix(color, fogColor, fogAmount(distance))), alpha);
        }
        """;

    /// <summary>Writes only depth, as the sun sees the scene.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>Silhouettes round the horizon in their vertex colours, on the far plane like the sky.</summary>
    public const string HorizonVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 tint;
        void main()
        {
            tint = vertexColor;
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    public const string HorizonFragment = """
        #version 330
        in vec4 tint;
        out vec4 finalColor;
        """ + ToneCurve + """
        void main()
        {
            finalColor = vec4(toneMap(tint.rgb), 1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 hazeColor;
        out vec3 direction;
        out vec3 gradient;
        out vec3 cloudPlane;
        void main()
        {
            direction = vertexPosition;
            // The gradient per vertex: the dome's rings are close enough that it reads the same, and the pixels
            // are spared two powers each.
            vec3 d = normalize(vertexPosition);
            float y = d.y;
            gradient = y >= 0.0
                ? mix(horizonColor, topColor, pow(y, 0.55))
                : mix(horizonColor, groundColor, pow(-y, 0.35));
            // The haze of the setting's air lies thickest along the horizon, where the far land fades into it.
            gradient = mix(gradient, hazeColor, 0.7 * (1.0 - smoothstep(0.0, 0.14, abs(y))));
            // Where the view meets the cloud plane (xy) and how much cloud shows there (z), per vertex as well:
            // the clouds are soft, so the dome's rings carry them without a visible seam.
            float up = max(y, 0.0);
            cloudPlane = vec3(d.xz / (up + 0.12) * 0.35, smoothstep(0.02, 0.3, up));
            // On the far plane: drawn after the scene, the sky fills only the pixels nothing else covered.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    // Clouds: a tiling cover picture laid on a plane overhead, seen through the dome, thinning out towards the
    // horizon where the plane's texels would crowd together and shimmer; lit by the sun, silver round it.
    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        in vec3 gradient;
        in vec3 cloudPlane;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 horizonColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        """ + ToneCurve + """
        void main()
        {
            float towardSun = max(dot(normalize(direction), toSun), 0.0);
            // Powers by squaring: software GL spends far more on pow than on a few products.
            float t2 = towardSun * towardSun, t4 = t2 * t2, t8 = t4 * t4;
            vec3 sky = gradient + sunColor * (smoothstep(0.9990, 0.9995, towardSun) * 2.0 + t8 * t8 * t8 * 0.35 + t4 * 0.12);
            float cloud = smoothstep(0.48, 0.78, texture(texture0, cloudPlane.xy).r) * cloudPlane.z;
            vec3 lit = mix(horizonColor, vec3(1.0), 0.5) * (0.45 + 0.55 * min(sunColor, vec3(1.0))) + sunColor * t8 * 0.4;
            finalColor = vec4(toneMap(mix(sky, lit, cloud * 0.85)), 1.0);
        }
        """;

    /// <summary>
    /// Smooths the picture's edges as it is copied to the screen: where the brightness of the four corners round
    /// a pixel differs enough, it is blended along the edge they show (lookups half a pixel off the centre take
    /// the mean of four pixels at once); flat areas are copied untouched. Adds the glow of the bright pass.
    /// </summary>
    public const string EdgeSmoothingFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec2 texel;
        uniform float bloomStrength;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 middle = texture(texture0, uv).rgb;
            vec3 glow = texture(texture1, uv).rgb * bloomStrength;
            vec3 nw = texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb, ne = texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb;
            vec3 sw = texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb, se = texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb;
            float lNW = luma(nw), lNE = luma(ne), lSW = luma(sw), lSE = luma(se), lM = luma(middle);
            float lowest = min(lM, min(min(lNW, lNE), min(lSW, lSE))), highest = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (highest - lowest < max(0.05, highest * 0.125))
            {
                finalColor = vec4(middle + glow, 1.0);
                return;
            }
            vec2 along = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            along = clamp(along / (min(abs(along.x), abs(along.y)) + reduce), -8.0, 8.0) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - along / 6.0).rgb + texture(texture0, uv + along / 6.0).rgb);
            vec3 wide = near * 0.5 + 0.25 * (texture(texture0, uv - along * 0.5).rgb + texture(texture0, uv + along * 0.5).rgb);
            float lWide = luma(wide);
            finalColor = vec4((lWide < lowest || lWide > highest ? near : wide) + glow, 1.0);
        }
        """;

    /// <summary>Keeps only what is brighter than the threshold, by how much it is, for the glow.</summary>
    public const string BrightPassFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float over = max(max(c.r, max(c.g, c.b)) - threshold, 0.0) / (1.0 - threshold);
            finalColor = vec4(c * over, 1.0);
        }
        """;

    /// <summary>Nine taps along one direction, weighted like a bell; step is one pixel of the glow picture along it.</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            vec3 sum = texture(texture0, fragTexCoord).rgb * 0.227;
            sum += (texture(texture0, fragTexCoord + step * 1.385).rgb + texture(texture0, fragTexCoord - step * 1.385).rgb) * 0.316;
            sum += (texture(texture0, fragTexCoord + step * 3.231).rgb + texture(texture0, fragTexCoord - step * 3.231).rgb) * 0.07;
            finalColor = vec4(sum, 1.0);
        }
        """;
}
