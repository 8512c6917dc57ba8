namespace Longhaul.Desktop.Rendering;

/// <summary>GLSL 330 sources: the lit surface shader (sun and its shadow, point lights and beams, ambient, fog, emission) and the sky gradient.</summary>
internal static class ShaderSources
{
    public const int MaxPointLights = 4;

    /// <summary>
    /// The lit surface shader with the features it needs switched on by name. A software rasteriser pays for every
    /// instruction of every pixel, branches on uniforms included, so each combination is its own small program.
    /// </summary>
    public static string Lit(bool vertex, IEnumerable<string> defines) =>
        "#version 330\n" + string.Concat(defines.Select(d => "#define " + d + "\n")) + (vertex ? LitVertexBody : LitFragmentBody);

    private const string LitVertexBody = """
        #if defined(TEXTURED) || defined(EMISSION_MAP)
        #define USE_UV
        #endif
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragWorld;
        out vec4 fragColor;
        #ifdef USE_UV
        out vec2 fragUv;
        #endif
        #ifndef UNLIT
        out vec3 fragNormal;
        #endif
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            #ifndef UNLIT
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            #endif
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            #ifndef UNLIT
            fragNormal = mat3(matNormal) * vertexNormal;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragWorld = world.xyz;
        #ifdef USE_UV
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
        #endif
            fragColor = vertexColor;
        }
        """;

    private const string LitFragmentBody = """
        #if defined(TEXTURED) || defined(EMISSION_MAP)
        #define USE_UV
        #endif
        in vec3 fragWorld;
        in vec4 fragColor;
        #ifdef USE_UV
        in vec2 fragUv;
        #endif
        #ifndef UNLIT
        in vec3 fragNormal;
        #endif
        uniform sampler2D texture0;
        uniform sampler2D emissionMap;
        #ifdef DETAIL
        uniform sampler2D detailMap;
        uniform float detailScale;
        #endif
        uniform vec4 baseColor;
        uniform vec3 emissionColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 cameraPos;
        #if POINT_LIGHTS > 0
        uniform vec4 pointPosRange[POINT_LIGHTS];
        uniform vec3 pointColor[POINT_LIGHTS];
        // A lamp's beam: its axis scaled by the sharpness of the rim in xyz, the cosine of its half angle times the same in w
        // (a light that shines all round has 0, 0, 0, -1).
        uniform vec4 pointSpot[POINT_LIGHTS];
        #endif
        #ifdef SHADOWS
        uniform sampler2DShadow shadowMap;
        uniform mat4 shadowMatrix;
        // x: map size in texels, y: how far out along the normal the map is read (metres), z: depth bias.
        uniform vec3 shadowParams;

        // How much of the sun reaches this point: the map's four texels around it compared with its depth from the sun
        // and blended (by the texture unit), fading to full sun towards the rim of the map's box.
        float sunVisibility(vec3 n)
        {
            vec3 s = (shadowMatrix * vec4(fragWorld + n * shadowParams.y, 1.0)).xyz;
            float v = texture(shadowMap, vec3(s.xy, s.z - shadowParams.z));
            vec2 e = abs(s.xy * 2.0 - 1.0);
            return mix(v, 1.0, smoothstep(0.8, 1.0, max(max(e.x, e.y), s.z)));
        }
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = baseColor * fragColor;
        #ifdef TEXTURED
            albedo *= texture(texture0, fragUv);
        #endif
        #ifdef DETAIL
            // Grain laid on from above in world metres, at two scales so that its repeat does not show; mid grey leaves
            // the colour as it is.
            vec2 ground = fragWorld.xz * detailScale;
            albedo.rgb *= texture(detailMap, ground).rgb * texture(detailMap, ground * 0.23 + 0.37).rgb * 4.0;
        #endif
            vec3 color = albedo.rgb;
        #ifndef UNLIT
            vec3 toEye = cameraPos - fragWorld;
            vec3 n = normalize(fragNormal);
            #ifdef DOUBLE_SIDED
            if (dot(n, toEye) < 0.0) n = -n;
            #endif
            // Hemisphere ambient: a little more from the sky than from the ground.
            vec3 light = ambientColor * (0.85 + 0.15 * n.y);
            float sun = max(dot(n, -sunDir), 0.0);
            #ifdef SHADOWS
            sun *= sunVisibility(n);
            #endif
            light += sunColor * sun;
            #if POINT_LIGHTS > 0
            // A fixed count: the loop unrolls and every array index is a constant.
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 d = pointPosRange[i].xyz - fragWorld;
                float d2 = max(dot(d, d), 1e-8);
                float inv = inversesqrt(d2);
                // w holds one over the range: the light fades to nothing at its range.
                float att = clamp(1.0 - d2 * inv * pointPosRange[i].w, 0.0, 1.0);
                att *= clamp(dot(d * -inv, pointSpot[i].xyz) - pointSpot[i].w, 0.0, 1.0);
                light += pointColor[i] * (max(dot(n, d) * inv, 0.0) * att * att);
            }
            #endif
            color *= light;
        #endif
        #ifdef EMISSION_MAP
            color += emissionColor * texture(emissionMap, fragUv).rgb;
        #else
            color += emissionColor;
        #endif
        #ifndef UNLIT
            // A soft shoulder instead of a hard clip: a white surface in full sun keeps the shape of its faces
            // (values up to 0.8 are untouched, anything brighter approaches 1).
            vec3 over = max(color - 0.8, 0.0);
            color = min(color, 0.8) + over / (1.0 + over * 5.0);
        #endif
        #if !defined(UNLIT) && defined(FOG)
            float fd2 = dot(toEye, toEye) * (fogDensity * fogDensity);
            color = mix(fogColor, color, exp(-fd2));
        #endif
            finalColor = vec4(color, albedo.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 invViewProj;
        out vec4 farPoint;
        void main()
        {
            // The far-plane point is linear in screen position before its division: interpolated exactly.
            farPoint = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            // On the far plane: drawn after the opaque geometry, only where nothing covers the sky.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    // Mirrors RenderSettings.SkyColorAt, plus a sun disc and halo (powers written out: cheaper per pixel).
    public const string SkyFragment = """
        #version 330
        in vec4 farPoint;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform float exposure;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(farPoint.xyz / farPoint.w);
            float e = dir.y;
            vec3 c = e >= 0.0 ? mix(skyHorizon, skyTop, sqrt(clamp(e, 0.0, 1.0)))
                              : mix(skyHorizon, skyGround, clamp(-e * 4.0, 0.0, 1.0));
            float s = max(dot(dir, -sunDir), 0.0);
            float s2 = s * s;
            float s4 = s2 * s2;
            // exp(900 (s - 1)) is s to the 900th near the sun, where it matters.
            c += sunColor * (exp(900.0 * (s - 1.0)) * 4.0 + s4 * s4 * s4 * 0.12);
            finalColor = vec4(c * exposure, 1.0);
        }
        """;

    // Rectangles given in the viewport's own -1 … 1 units, laid on the near plane (depth only: colour writes are off).
    public const string NearPlaneVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, -1.0, 1.0);
        }
        """;

    public const string NearPlaneFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0);
        }
        """;

    // raylib's own 2D vertex stage, for the full-screen filter.
    public const string ScreenVertex = """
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

    // Screen-space edge smoothing after FXAA's compact form, cut to what a software rasteriser affords: the five
    // neighbourhood taps are exact texel reads (no filtering), luma is the green channel, and the blur along the edge
    // takes two filtered taps. A rasteriser without real branches runs every line for every pixel anyway.
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 size = textureSize(texture0, 0) - 1;
            ivec2 p = clamp(ivec2(uv * vec2(size + 1)), ivec2(0), size);
            ivec2 lo = max(p - 1, ivec2(0));
            ivec2 hi = min(p + 1, size);
            vec3 rgbM = texelFetch(texture0, p, 0).rgb;
            float lumaNW = texelFetch(texture0, ivec2(lo.x, lo.y), 0).g;
            float lumaNE = texelFetch(texture0, ivec2(hi.x, lo.y), 0).g;
            float lumaSW = texelFetch(texture0, ivec2(lo.x, hi.y), 0).g;
            float lumaSE = texelFetch(texture0, ivec2(hi.x, hi.y), 0).g;
            float lumaM = rgbM.g;
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float dirReduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * (0.25 / 8.0), 1.0 / 128.0);
            float rcpDirMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + dirReduce);
            // Flat areas get no offset at all, so they come out exactly as drawn.
            float edge = step(max(0.0312, lumaMax * 0.125), lumaMax - lumaMin);
            dir = clamp(dir * rcpDirMin, vec2(-8.0), vec2(8.0)) * texel * edge;
            vec3 rgbA = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            finalColor = vec4(rgbA, 1.0);
        }
        """;
}
