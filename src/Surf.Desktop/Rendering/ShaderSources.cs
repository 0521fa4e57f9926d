namespace Surf.Desktop.Rendering;

/// <summary>GLSL 330 programs of the scene. Positions stay in our left-handed world up to the
/// view-projection, so lighting, fog and waves all work in game coordinates.</summary>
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
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragEmission;
        """;

    const string Fog = """
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        vec3 applyFog(vec3 c, vec3 world)
        {
            float f = clamp((length(world - camPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(c, fogColor, f);
        }
        """;

    public const string LitVertex = InstancedInputs + """

        void main()
        {
            mat4 m = instanceModel;
            fragEmission = m[0][3];
            m[0][3] = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // Inverse-transpose of a rotation with scale, without an inverse: divide by the squared scale.
            mat3 r = mat3(m);
            vec3 s2 = max(vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2])), vec3(1e-8));
            fragNormal = r * (vertexNormal / s2);
            fragColor = vertexColor * instanceColor;
            fragWorld = world.xyz;
            gl_Position = viewProj * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragEmission;
        uniform vec3 sunDir;
        uniform float ambient;
        out vec4 finalColor;
        """ + Fog + """

        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, sunDir), 0.0);
            vec3 albedo = fragColor.rgb;
            vec3 c = albedo * (ambient + (1.0 - ambient) * diffuse);
            c = mix(c, albedo, clamp(fragEmission, 0.0, 1.0));
            finalColor = vec4(applyFog(c, fragWorld), fragColor.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragEmission;
        out vec4 finalColor;
        """ + Fog + """

        void main()
        {
            finalColor = vec4(applyFog(fragColor.rgb, fragWorld), fragColor.a);
        }
        """;

    const string Waves = """
        uniform float time;
        float waveHeight(vec2 p)
        {
            return 0.22 * sin(dot(p, vec2(0.11, 0.07)) + time * 1.15)
                 + 0.14 * sin(dot(p, vec2(-0.09, 0.15)) + time * 1.6)
                 + 0.07 * sin(dot(p, vec2(0.31, 0.23)) + time * 2.4);
        }
        """;

    public const string WaterVertex = InstancedInputs + Waves + """

        out float fragHeight;
        void main()
        {
            mat4 m = instanceModel;
            fragEmission = m[0][3];
            m[0][3] = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            float h = waveHeight(world.xz);
            world.y += h;
            fragHeight = h;
            fragNormal = vec3(0.0, 1.0, 0.0);
            fragColor = vertexColor * instanceColor;
            fragWorld = world.xyz;
            gl_Position = viewProj * world;
        }
        """;

    public const string WaterFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragEmission;
        in float fragHeight;
        uniform vec3 sunDir;
        uniform float ambient;
        uniform float time;
        uniform vec3 skyColor;
        uniform vec4 ripples[8];
        out vec4 finalColor;
        """ + Fog + """

        void main()
        {
            // Faceted normal from the displaced triangle itself: the low-poly look, and no normal maths
            // in the vertex stage.
            vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            if (n.y < 0.0) n = -n;
            vec3 toEye = normalize(camPos - fragWorld);
            float fresnel = pow(1.0 - max(dot(n, toEye), 0.0), 3.0);
            vec3 base = fragColor.rgb * (0.85 + 0.6 * fragHeight);
            float diffuse = max(dot(n, sunDir), 0.0);
            vec3 c = base * (ambient + (1.0 - ambient) * diffuse);
            c = mix(c, skyColor, fresnel * 0.55);
            float glint = pow(max(dot(reflect(-sunDir, n), toEye), 0.0), 48.0);
            c += vec3(glint * 0.35);

            float crest = smoothstep(0.26, 0.4, fragHeight);
            float cut = 0.0;
            for (int i = 0; i < 8; i++)
            {
                vec4 r = ripples[i];
                if (r.w <= 0.0) continue;
                float d = distance(fragWorld.xz, r.xz);
                cut += r.w * (1.0 - smoothstep(0.15, 1.2 + 0.6 * r.w, d));
            }
            float grain = 0.55 + 0.45 * sin(fragWorld.x * 3.7 + time * 2.1) * sin(fragWorld.z * 3.1 - time * 1.7);
            float foam = clamp(crest * 0.8 + cut * grain, 0.0, 1.0);
            c = mix(c, vec3(0.97, 0.99, 1.0), foam * 0.9);
            c = mix(c, fragColor.rgb, clamp(fragEmission, 0.0, 1.0));
            finalColor = vec4(applyFog(c, fragWorld), fragColor.a);
        }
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
}
