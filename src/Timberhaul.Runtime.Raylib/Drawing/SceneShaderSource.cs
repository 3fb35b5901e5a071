namespace Timberhaul.Runtime.Raylib.Drawing;

/// <summary>
/// GLSL 330 of the scene shader, in two forms. The full form lights per vertex (the meshes are flat shaded,
/// so a face has one normal anyway) with a toon step and a rim, and does fog, belt stripes and blob-shadow
/// falloff per fragment. The simple form (<see cref="SimpleDefine"/>) has the same light and works out the
/// fog's distance per vertex, so a fragment only clamps one number and mixes: on a software rasteriser the
/// per-fragment work is most of the frame.
/// </summary>
internal static class SceneShaderSource
{
    public const string SimpleDefine = "#define SIMPLE\n";

    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec4 aColor;
        layout(location = 8) in mat4 aModel;
        layout(location = 12) in vec4 aTint;

        uniform mat4 uViewProj;
        uniform vec3 uCameraPos;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientGround;
        uniform vec4 uSurface; // x unlit, y emission, z blob shadow

        out vec4 vColor;
        #ifdef SIMPLE
        out float vFog;
        uniform vec2 uFogRange;
        #else
        out vec3 vWorldPos;
        out vec3 vLocalPos;
        #endif

        void main()
        {
            vec4 world = aModel * vec4(aPosition, 1.0);
            gl_Position = uViewProj * world;
            vec4 albedo = aColor * aTint;
        #ifdef SIMPLE
            // Unclamped, so a big face that starts inside the fog's near edge has no crease where it clamps.
            vFog = (distance(world.xyz, uCameraPos) - uFogRange.x) / max(uFogRange.y - uFogRange.x, 0.001);
            if (uSurface.x > 0.5)
            {
                vColor = albedo;
                return;
            }
        #else
            vWorldPos = world.xyz;
            vLocalPos = aPosition;
            if (uSurface.x > 0.5 || uSurface.z > 0.5)
            {
                vColor = albedo;
                return;
            }
        #endif

            // Normals go through the cofactor matrix: right for non-uniform scale, no inverse per vertex.
            vec3 c0 = aModel[0].xyz;
            vec3 c1 = aModel[1].xyz;
            vec3 c2 = aModel[2].xyz;
            vec3 n = cross(c1, c2) * aNormal.x + cross(c2, c0) * aNormal.y + cross(c0, c1) * aNormal.z;
            n = normalize(n * sign(dot(c0, cross(c1, c2))));

            vec3 toSun = -uSunDir;
            float ndl = dot(n, toSun);
            float lambert = max(ndl, 0.0);
            vec3 ambient = mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5);
            float toon = smoothstep(0.0, 0.15, ndl);
            float diffuse = mix(lambert, toon, 0.4);
            vec3 toEye = normalize(uCameraPos - world.xyz);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.22;

            vec3 lit = albedo.rgb * (ambient * 0.9 + uSunColor * diffuse * 0.62);
            lit += rim * mix(uAmbientSky, uSunColor, 0.5) * (0.4 + 0.6 * lambert);
            lit = mix(lit, albedo.rgb, clamp(uSurface.y, 0.0, 1.0)) + albedo.rgb * uSurface.y * 0.25;
            vColor = vec4(lit, albedo.a);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 vColor;
        out vec4 fragColor;
        #ifdef SIMPLE
        in float vFog;
        uniform vec3 uFogColor;

        void main()
        {
            fragColor = vec4(mix(vColor.rgb, uFogColor, clamp(vFog, 0.0, 1.0)), vColor.a);
        }
        #else
        in vec3 vWorldPos;
        in vec3 vLocalPos;

        uniform vec3 uCameraPos;
        uniform vec3 uFogColor;
        uniform vec2 uFogRange;
        uniform vec4 uSurface; // x unlit, y emission, z blob shadow
        uniform vec4 uStripes; // xy direction in local x/z, z stripes per unit (0 = none), w scroll phase

        void main()
        {
            vec4 color = vColor;
            if (uStripes.z > 0.0)
            {
                float phase = dot(vLocalPos.xz, uStripes.xy) * uStripes.z - uStripes.w;
                float band = smoothstep(-0.25, 0.25, sin(phase * 6.2831853));
                color.rgb *= mix(1.0, 0.68, band);
            }

            float fog = clamp((distance(vWorldPos, uCameraPos) - uFogRange.x) / max(uFogRange.y - uFogRange.x, 0.001), 0.0, 1.0);
            if (uSurface.z > 0.5)
            {
                // Blob shadow: a soft disc on a unit quad, fading out into the fog.
                float r = length(vLocalPos.xz) * 2.0;
                float a = (1.0 - smoothstep(0.25, 1.0, r)) * color.a * (1.0 - fog);
                fragColor = vec4(color.rgb, a);
                return;
            }

            color.rgb = mix(color.rgb, uFogColor, fog);
            fragColor = color;
        }
        #endif
        """;

    /// <summary>The shader text with the simple form switched on or off (the define goes right after the version line).</summary>
    public static string Variant(string source, bool simple)
    {
        if (!simple)
        {
            return source;
        }

        int line = source.IndexOf('\n', StringComparison.Ordinal) + 1;
        return source[..line] + SimpleDefine + source[line..];
    }
}
