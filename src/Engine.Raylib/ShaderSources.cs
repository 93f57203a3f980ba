namespace DuskHouse.Engine.Raylib;

/// <summary>
/// GLSL 330 for the lit surfaces and the camera effects. Kept to plain loops and uniforms so Mesa's software
/// rasterizer runs it at interactive rates; positions reach it already mirrored into the backend's right-handed space.
/// </summary>
static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 uScale;
        uniform float uTiling;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        // the depth pass and the lit pass must land on the same depth for the lit one to pass the test
        invariant gl_Position;

        // the same box mapping the static batches bake on the CPU, measured on the scaled object
        vec2 boxMap(vec3 p, vec3 n)
        {
            vec3 s = p * uScale;
            vec3 m = n / max(uScale, vec3(1e-6));
            vec3 a = abs(m);
            vec2 uv;
            if (a.x >= a.y && a.x >= a.z) uv = vec2(m.x > 0.0 ? s.z : -s.z, -s.y);
            else if (a.y >= a.z) uv = vec2(s.x, m.y > 0.0 ? -s.z : s.z);
            else uv = vec2(m.z > 0.0 ? -s.x : s.x, -s.y);
            return uv * uTiling;
        }

        void main()
        {
            fragTexCoord = uTiling > 0.0 ? boxMap(vertexPosition, vertexNormal) : vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit surfaces; <see cref="LitProgram"/> defines GLOSSY (the highlights), POINTS and SPOTS.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 uEmission;
        uniform float uSmoothness;
        uniform vec3 uViewPos;
        uniform vec3 uAmbient;
        uniform vec3 uDirDirection;
        uniform vec3 uDirColor;
        // positions with one over the light's range squared in w
        uniform vec4 uPointPos[POINTS];
        uniform vec3 uPointColor[POINTS];
        #if SPOTS > 0
        uniform vec4 uSpotPos[SPOTS];
        uniform vec4 uSpotDir[SPOTS];
        uniform vec3 uSpotColor[SPOTS];
        #endif
        uniform vec3 uFogColor;
        uniform vec2 uFog;
        out vec4 finalColor;

        // reaches zero exactly at the range, with no visible edge; takes the distance squared and one over the
        // range squared
        float falloff(float dist2, float inverseRange2)
        {
            float k = clamp(1.0 - dist2 * inverseRange2, 0.0, 1.0);
            return k * k;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toView = uViewPos - fragPosition;
            float viewDistance = length(toView);
            vec3 diffuse = uAmbient;
            vec3 l = -uDirDirection;
            float nl = max(dot(n, l), 0.0);
            diffuse += uDirColor * nl;
        #if GLOSSY
            vec3 v = toView / max(viewDistance, 1e-4);
            float shininess = mix(4.0, 96.0, uSmoothness);
            float specStrength = uSmoothness * 0.6;
            vec3 specular = uDirColor * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * specStrength * step(0.0001, nl);
        #else
            vec3 specular = vec3(0.0);
        #endif

            // fixed counts unroll into straight code; a light adds nothing beyond its range (the falloff is zero
            // there), so no slot needs a test
            for (int i = 0; i < POINTS; i++)
            {
                vec3 d = uPointPos[i].xyz - fragPosition;
                float dist2 = dot(d, d);
                vec3 pl = d * inversesqrt(max(dist2, 1e-8));
                float a = falloff(dist2, uPointPos[i].w);
                float pnl = max(dot(n, pl), 0.0);
                diffuse += uPointColor[i] * pnl * a;
        #if GLOSSY
                specular += uPointColor[i] * pow(max(dot(n, normalize(pl + v)), 0.0), shininess) * specStrength * a * step(0.0001, pnl);
        #endif
            }

        #if SPOTS > 0
            for (int i = 0; i < SPOTS; i++)
            {
                vec3 d = uSpotPos[i].xyz - fragPosition;
                float dist2 = dot(d, d);
                vec3 sl = d * inversesqrt(max(dist2, 1e-8));
                float cosAngle = dot(-sl, uSpotDir[i].xyz);
                float outer = uSpotDir[i].w;
                float inner = mix(outer, 1.0, 0.6);
                float cone = smoothstep(outer, inner, cosAngle);
                float a = falloff(dist2, uSpotPos[i].w) * cone;
                float snl = max(dot(n, sl), 0.0);
                diffuse += uSpotColor[i] * snl * a;
        #if GLOSSY
                specular += uSpotColor[i] * pow(max(dot(n, normalize(sl + v)), 0.0), shininess) * specStrength * a * step(0.0001, snl);
        #endif
            }
        #endif

            vec3 color = base.rgb * diffuse + specular + uEmission;
            float fog = clamp((viewDistance - uFog.x) / max(uFog.y - uFog.x, 1e-3), 0.0, 1.0);
            color = mix(color, uFogColor, fog);
            // a whisper of noise breaks the banding of dark gradients
            float dither = fract(dot(gl_FragCoord.xy, vec2(0.7548777, 0.5698403)));
            color += (dither - 0.5) / 255.0;
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>Unlit surfaces: their colour and glow as they are, with no light and no fog.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 uEmission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(base.rgb + uEmission, base.a);
        }
        """;

    /// <summary>
    /// The depth pass's vertex stage: the lit one's position alone, so the rasterizer's setup, which runs on the
    /// submitting thread, carries nothing to interpolate. Both declare the position invariant and work it out alike.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        invariant gl_Position;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The depth pass: nothing to colour.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0);
        }
        """;

    public const string PostVertex = """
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

    /// <summary>The final scale-up: the picture with the vignette (edges, strength and aspect in uShape) laid over it.</summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 uShape;
        uniform vec3 uTint;
        out vec4 finalColor;
        void main()
        {
            vec3 color = texture(texture0, fragTexCoord).rgb;
            vec2 d = (fragTexCoord - 0.5) * vec2(uShape.w, 1.0);
            float k = smoothstep(uShape.x, uShape.y, length(d)) * uShape.z;
            finalColor = vec4(mix(color, uTint, k), 1.0);
        }
        """;

    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D uHistory;
        uniform vec2 uResolution;
        uniform vec3 uVignette;
        uniform vec3 uVignetteColor;
        uniform vec2 uTilt;
        uniform float uMotion;
        out vec4 finalColor;

        const vec2 disc[12] = vec2[](
            vec2(-0.326, -0.406), vec2(-0.840, -0.074), vec2(-0.696, 0.457), vec2(-0.203, 0.621),
            vec2(0.962, -0.195), vec2(0.473, -0.480), vec2(0.519, 0.767), vec2(0.185, -0.893),
            vec2(0.507, 0.064), vec2(0.896, 0.412), vec2(-0.322, -0.933), vec2(-0.792, -0.598));

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 color = texture(texture0, uv).rgb;
            if (uTilt.y > 0.0)
            {
                float band = max(abs(uv.y - 0.5) * 2.0 - uTilt.x, 0.0) / max(1.0 - uTilt.x, 1e-3);
                float radius = band * uTilt.y;
                if (radius > 0.25)
                {
                    vec2 texel = radius / uResolution;
                    vec3 sum = color;
                    for (int i = 0; i < 12; i++) sum += texture(texture0, uv + disc[i] * texel).rgb;
                    color = sum / 13.0;
                }
            }
            if (uMotion > 0.0)
                color = mix(color, texture(uHistory, uv).rgb, uMotion);
            if (uVignette.x > 0.0)
            {
                vec2 d = (uv - 0.5) * vec2(uResolution.x / uResolution.y, 1.0);
                float r = length(d) / length(vec2(uResolution.x / uResolution.y, 1.0) * 0.5);
                float start = 1.0 - uVignette.x;
                float k = smoothstep(start - uVignette.y, start + uVignette.y + 1e-3, r) * min(uVignette.x * 2.0, 1.0);
                color = mix(color, uVignetteColor, k);
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}
