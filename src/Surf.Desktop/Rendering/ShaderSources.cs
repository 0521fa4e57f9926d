namespace Surf.Desktop.Rendering;

/// <summary>GLSL 330 programs of the scene. Positions stay in our left-handed world up to the
/// view-projection, so lighting, fog and waves all work in game coordinates. Everything is worked out
/// per vertex and the fragment stage only writes the colour: on a software rasteriser the pixels are
/// the cost, and our meshes have flat normals, so per-vertex light looks the same as per-pixel.</summary>
static class ShaderSources
{
    // One instance: the model matrix (emission rides in its unused projective slot) and a colour.
    const string InstancedInputs = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 10) in mat4 instanceModel;
        layout(location = 14) in vec4 instanceColor;
        uniform mat4 viewProj;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 sunDir;
        uniform float ambient;

        float fogAmount(vec3 world)
        {
            return clamp((length(world - camPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        }

        vec3 applyFog(vec3 c, vec3 world)
        {
            return mix(c, fogColor, fogAmount(world));
        }

        mat4 modelMatrix(out float emission)
        {
            mat4 m = instanceModel;
            emission = m[0][3];
            m[0][3] = 0.0;
            return m;
        }

        """;

    // Sunlight on the corner's normal, with the instance's emission.
    const string Lighting = """
        vec3 lit(mat4 m, vec4 albedo, float emission)
        {
            // Inverse-transpose of a rotation with scale, without an inverse: divide by the squared scale.
            mat3 r = mat3(m);
            vec3 s2 = max(vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2])), vec3(1e-8));
            vec3 n = normalize(r * (vertexNormal / s2));
            vec3 c = albedo.rgb * (ambient + (1.0 - ambient) * max(dot(n, sunDir), 0.0));
            return mix(c, albedo.rgb, clamp(emission, 0.0, 1.0));
        }

        """;

    const string LitColor = "vec4(lit(m, albedo, emission), albedo.a)", UnlitColor = "albedo";

    public static readonly string LitVertex = CornerVertex(LitColor, flat: false);
    public static readonly string UnlitVertex = CornerVertex(UnlitColor, flat: false);
    // For meshes with shared corners: a triangle takes its light and colour from its last corner, which
    // carries the face (see FlatMeshWelder), and the fog still runs smoothly across it.
    public static readonly string LitFlatVertex = CornerVertex(LitColor, flat: true);
    public static readonly string UnlitFlatVertex = CornerVertex(UnlitColor, flat: true);

    /// <summary>A program that places the corner and colours it with <paramref name="colour"/> (of m, albedo
    /// and emission): fogged per corner, or, flat, with the fog handed on for the pixels.</summary>
    static string CornerVertex(string colour, bool flat)
    {
        string outputs = flat ? "flat out vec4 faceColor; out float fog;" : "out vec4 fragColor;";
        string handOn = flat
            ? "faceColor = colour; fog = fogAmount(world.xyz);"
            : "fragColor = vec4(applyFog(colour.rgb, world.xyz), colour.a);";
        return InstancedInputs + Lighting + $$"""
            {{outputs}}
            void main()
            {
                float emission;
                mat4 m = modelMatrix(emission);
                vec4 world = m * vec4(vertexPosition, 1.0);
                vec4 albedo = vertexColor * instanceColor;
                vec4 colour = {{colour}};
                {{handOn}}
                gl_Position = viewProj * world;
            }
            """;
    }

    public const string FlatFragment = """
        #version 330
        flat in vec4 faceColor;
        in float fog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(mix(faceColor.rgb, fogColor, fog), faceColor.a); }
        """;

    public const string ColorFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public const string WaterVertex = InstancedInputs + """
        uniform float time;
        uniform vec3 skyColor;
        uniform vec4 ripples[8];
        flat out vec4 fragColor;
        // The board's cut, blended across each triangle rather than painted by one corner: a flat cut turned whole
        // facets white, and near the camera, where a facet is a large part of the screen, the wake's facets met the
        // untouched ones along the grid line under the surfer, a hard seam down the middle of the sea.
        out float cutAmount;

        // Three travelling sines; returns the height and writes its slope (d/dx, d/dz).
        float waves(vec2 p, out vec2 slope)
        {
            vec2 d0 = vec2(0.11, 0.07), d1 = vec2(-0.09, 0.15), d2 = vec2(0.31, 0.23);
            float a0 = dot(p, d0) + time * 1.15, a1 = dot(p, d1) + time * 1.6, a2 = dot(p, d2) + time * 2.4;
            slope = 0.22 * cos(a0) * d0 + 0.14 * cos(a1) * d1 + 0.07 * cos(a2) * d2;
            return 0.22 * sin(a0) + 0.14 * sin(a1) + 0.07 * sin(a2);
        }

        void main()
        {
            float emission;
            mat4 m = modelMatrix(emission);
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec2 slope;
            float h = waves(world.xz, slope);
            world.y += h;
            // Each triangle takes its last corner's colour (flat): the faceted low-poly sea. The facets
            // differ gently: a soft slope, light that never falls far below the water's own colour, and
            // crests tinted toward a brighter turquoise, so the sea reads bright at midday.
            vec3 n = normalize(vec3(-slope.x * 2.6, 1.0, -slope.y * 2.6));
            vec3 toEye = normalize(camPos - world.xyz);
            vec4 albedo = vertexColor * instanceColor;
            vec3 base = mix(albedo.rgb * 0.9, vec3(0.30, 0.80, 0.90), clamp(0.45 + h * 1.2, 0.0, 1.0) * 0.42);
            vec3 c = base * (0.82 + 0.3 * max(dot(n, sunDir), 0.0));
            float fresnel = pow(1.0 - max(dot(n, toEye), 0.0), 4.0);
            c = mix(c, skyColor, fresnel * 0.35);
            c += vec3(0.14 * pow(max(dot(reflect(-sunDir, n), toEye), 0.0), 20.0));

            float crest = smoothstep(0.3, 0.42, h);
            float cut = 0.0;
            for (int i = 0; i < 8; i++)
            {
                vec4 r = ripples[i];
                if (r.w <= 0.0) continue;
                float d = distance(world.xz, r.xz);
                cut += r.w * (1.0 - smoothstep(0.2, 1.3 + 0.6 * r.w, d));
            }
            float grain = 0.6 + 0.4 * sin(world.x * 3.7 + time * 2.1) * sin(world.z * 3.1 - time * 1.7);
            // Crests only lighten the facet (a flat-shaded corner paints the whole triangle).
            float foam = clamp(crest * 0.35 * grain, 0.0, 1.0);
            c = mix(c, vec3(0.96, 0.99, 1.0), foam * 0.85);
            c = mix(c, albedo.rgb, clamp(emission, 0.0, 1.0));
            float fog = fogAmount(world.xyz);
            fragColor = vec4(mix(c, fogColor, fog), albedo.a);
            cutAmount = clamp(cut * grain, 0.0, 1.0) * 0.85 * (1.0 - fog) * (1.0 - clamp(emission, 0.0, 1.0));
            gl_Position = viewProj * world;
        }
        """;

    public const string WaterFragment = """
        #version 330
        flat in vec4 fragColor;
        in float cutAmount;
        out vec4 finalColor;
        void main() { finalColor = vec4(mix(fragColor.rgb, vec3(0.96, 0.99, 1.0), cutAmount), fragColor.a); }
        """;

    /// <summary>A small blur over a full-screen picture, nine taps spread by the strength.</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float strength;
        out vec4 finalColor;
        void main()
        {
            vec2 o = texel * strength * 2.5;
            vec4 s = texture(texture0, fragTexCoord) * 0.2;
            s += (texture(texture0, fragTexCoord + vec2(o.x, 0.0)) + texture(texture0, fragTexCoord - vec2(o.x, 0.0))
                + texture(texture0, fragTexCoord + vec2(0.0, o.y)) + texture(texture0, fragTexCoord - vec2(0.0, o.y))) * 0.12;
            s += (texture(texture0, fragTexCoord + o) + texture(texture0, fragTexCoord - o)
                + texture(texture0, fragTexCoord + vec2(o.x, -o.y)) + texture(texture0, fragTexCoord + vec2(-o.x, o.y))) * 0.08;
            finalColor = vec4(s.rgb, 1.0) * fragColor;
        }
        """;

    /// <summary>The sky's gradient: the vertex colour alone, no texture read.</summary>
    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb, 1.0); }
        """;

    /// <summary>The interface's program. What the window library's own program does (texture times tint), and for
    /// glyphs, whose normal points along +x (the library makes every normal a unit one, so the widening in
    /// atlas pixels rides as the ratio y/x): the coverage (alpha), widened through the distance field in the
    /// grey channel, for an outline or a bolder fill in one pass.</summary>
    public const string InterfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out float glyph;
        flat out float widen;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            glyph = vertexNormal.x > 0.01 ? 1.0 : 0.0;
            widen = vertexNormal.x > 0.01 ? vertexNormal.y / vertexNormal.x : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string InterfaceFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float glyph;
        flat in float widen;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        const float spread = 10.0;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            if (glyph < 0.5) { finalColor = t * colDiffuse * fragColor; return; }
            float a = t.a;
            if (widen > 0.0)
            {
                float d = (t.r - 0.5) * 2.0 * spread + widen;
                a = max(a, clamp(d / max(fwidth(d), 0.001) + 0.5, 0.0, 1.0));
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;
}
