namespace Longhaul.Desktop.Rendering;

/// <summary>GLSL 330 sources: the lit surface shader (sun, point lights, ambient, fog, emission) and the sky gradient.</summary>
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
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = baseColor * fragColor;
        #ifdef TEXTURED
            albedo *= texture(texture0, fragUv);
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
            light += sunColor * max(dot(n, -sunDir), 0.0);
            #if POINT_LIGHTS > 0
            // A fixed count: the loop unrolls and every array index is a constant.
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 d = pointPosRange[i].xyz - fragWorld;
                float d2 = max(dot(d, d), 1e-8);
                float inv = inversesqrt(d2);
                // w holds one over the range: the light fades to nothing at its range.
                float att = clamp(1.0 - d2 * inv * pointPosRange[i].w, 0.0, 1.0);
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

    // FXAA 3.11 in its compact console form, with an early exit on flat areas.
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
            vec3 rgbM = texture(texture0, uv).rgb;
            vec3 rgbNW = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
            vec3 rgbNE = texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb;
            vec3 rgbSW = texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb;
            vec3 rgbSE = texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb;
            vec3 luma = vec3(0.299, 0.587, 0.114);
            float lumaM = dot(rgbM, luma);
            float lumaNW = dot(rgbNW, luma);
            float lumaNE = dot(rgbNE, luma);
            float lumaSW = dot(rgbSW, luma);
            float lumaSE = dot(rgbSE, luma);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            if (lumaMax - lumaMin < max(0.0312, lumaMax * 0.125))
            {
                finalColor = vec4(rgbM, 1.0);
                return;
            }
            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float dirReduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * (0.25 / 8.0), 1.0 / 128.0);
            float rcpDirMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + dirReduce);
            dir = clamp(dir * rcpDirMin, vec2(-8.0), vec2(8.0)) * texel;
            vec3 rgbA = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lumaB = dot(rgbB, luma);
            finalColor = vec4((lumaB < lumaMin || lumaB > lumaMax) ? rgbA : rgbB, 1.0);
        }
        """;
}
