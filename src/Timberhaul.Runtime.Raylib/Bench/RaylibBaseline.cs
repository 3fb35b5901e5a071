/*
 * Measures how fast a captured scene can be drawn with bare raylib, as a floor to hold the game's
 * own frame times against. Run compiles the shader pair, turns each group into one uploaded mesh,
 * one material and one array of transposed matrices, then draws the groups in a loop that times
 * whole frames. All GPU work is prepared before the loop, so upload cost stays out of the timings.
 * The finally block releases everything Run created, even when preparation or drawing throws. The
 * caller keeps ownership of the window.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Timberhaul.Runtime.Logging;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib.Bench;

/// <summary>
/// The renderer's own limit for a scene: draws a <see cref="BaselineScene"/> in the open window with plain
/// raylib calls (one DrawMeshInstanced per mesh, raylib's own matrices, a minimal lit shader) and nothing
/// else: no game update, no collection, no sorting, no canvases. The frame benchmark divides the game's
/// frame times by these. Window thread only; the window must be open.
/// </summary>
public static unsafe class RaylibBaseline
{
    /// <summary>
    /// Frames drawn before timing starts. Frame indices 0 to 29 go unrecorded and index 30 is the
    /// first whose duration is kept.
    /// </summary>
    private const int WarmupFrames = 30;

    /// <summary>
    /// The mvp uniform carries only view and projection here; each copy's world matrix arrives as
    /// the instanceTransform attribute. Normals may come out scaled, which the fragment shader
    /// undoes by normalizing.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragTint;
        out vec3 fragNormal;
        void main()
        {
            fragTint = vertexColor;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The sun vector points the way the light travels, hence the minus sign. Brightness runs from
    /// 0.45 for a face turned away to 1.0 for one facing the sun; at 60 degrees it is 0.45 + 0.55 *
    /// 0.5 = 0.725.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec4 fragTint;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        out vec4 finalColor;
        void main()
        {
            float light = 0.45 + 0.55 * max(dot(normalize(fragNormal), -sunDirection), 0.0);
            finalColor = vec4(fragTint.rgb * colDiffuse.rgb * light, 1.0);
        }
        """;

    /// <summary>Draws the scene for a short warm-up and then <paramref name="frames"/> measured frames; returns each measured frame's time in milliseconds.</summary>
    public static IReadOnlyList<double> Run(BaselineScene scene, int frames)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The baseline draws into the open window; open it first.");
        }

        var shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        // On a compile failure raylib can hand back its default shader instead of id 0, so both
        // are rejected.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The baseline shader did not compile (see the raylib lines in the log).");
        }

        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(shader, "mvp");
        // DrawMeshInstanced feeds the per-copy matrices through this slot, so it must hold an
        // attribute location, not a uniform one.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
        int sunLocation = RL.GetShaderLocation(shader, "sunDirection");
        var sun = scene.SunDirection;
        RL.SetShaderValue(shader, sunLocation, sun, ShaderUniformDataType.Vec3);

        // Allocated outside the try so the cleanup can see them. Groups not reached before an
        // exception keep zeroed entries, which the cleanup skips.
        var meshes = new Mesh[scene.Groups.Count];
        var materials = new Material[scene.Groups.Count];
        var transforms = new Matrix4x4[scene.Groups.Count][];
        var times = new List<double>(frames);
        try
        {
            for (int g = 0; g < scene.Groups.Count; g++)
            {
                var group = scene.Groups[g];
                meshes[g] = Upload(group.Mesh);
                materials[g] = RL.LoadMaterialDefault();
                materials[g].Shader = shader;
                materials[g].Maps[(int)MaterialMapIndex.Albedo].Color = new Color(group.Color.R, group.Color.G, group.Color.B, (byte)255);

                // raylib takes its own matrix layout: System.Numerics matrices go in transposed.
                transforms[g] = group.Worlds.Select(Matrix4x4.Transpose).ToArray();
            }

            var view = Matrix4x4.Transpose(scene.View);
            var projection = Matrix4x4.Transpose(scene.Projection);
            long previous = 0;
            for (int frame = 0; frame < WarmupFrames + frames && !RL.WindowShouldClose(); frame++)
            {
                long now = Stopwatch.GetTimestamp();
                // A frame's time is known only when the next one starts. With 3 measured frames,
                // indices 31 and 32 add the times of 30 and 31, and the step after the loop adds
                // that of 32. Closing the window early can leave fewer entries.
                if (frame > WarmupFrames)
                {
                    times.Add((now - previous) * 1000.0 / Stopwatch.Frequency);
                }

                previous = now;
                RL.BeginDrawing();
                RL.ClearBackground(new Color(205, 235, 250, 255));
                // Flushes anything already batched, so it is not drawn with the scene's matrices
                // set below.
                Rlgl.DrawRenderBatchActive();
                var savedProjection = Rlgl.GetMatrixProjection();
                Rlgl.SetMatrixProjection(projection);
                Rlgl.SetMatrixModelView(view);
                Rlgl.EnableDepthTest();

                // The game's view mirrors X, so outside faces arrive clockwise, as in the game's renderer.
                Rlgl.SetCullFace(0);
                for (int g = 0; g < meshes.Length; g++)
                {
                    RL.DrawMeshInstanced(meshes[g], materials[g], transforms[g], transforms[g].Length);
                }

                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                Rlgl.DisableDepthTest();
                // Puts back the projection that raylib's own drawing expects before EndDrawing.
                Rlgl.SetMatrixProjection(savedProjection);
                Rlgl.LoadIdentity();
                RL.EndDrawing();
            }

            // The last frame's swap counts too.
            if (frames > 0 && times.Count < frames && previous != 0)
            {
                times.Add((Stopwatch.GetTimestamp() - previous) * 1000.0 / Stopwatch.Frequency);
            }
        }
        finally
        {
            for (int g = 0; g < meshes.Length; g++)
            {
                if (meshes[g].VaoId != 0)
                {
                    RL.UnloadMesh(meshes[g]);
                }

                if (materials[g].Maps != null)
                {
                    // Only the map array is freed: UnloadMaterial would also unload the shader,
                    // which all these materials share and which is released once below.
                    RL.MemFree(materials[g].Maps);
                }
            }

            RL.UnloadShader(shader);
        }

        Log.Info($"[RaylibBaseline] Drew {scene.MeshCount} meshes in {scene.Groups.Count} groups for {times.Count} measured frames");
        return times;
    }

    /// <summary>
    /// Copies a runtime mesh into raylib-owned memory and uploads it; the caller must unload the
    /// result. A vertex without a normal points straight up, and one without a colour is white.
    /// </summary>
    private static Mesh Upload(Timberhaul.Runtime.Rendering.Mesh source)
    {
        var mesh = new Mesh(source.Vertices.Length, source.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        for (int i = 0; i < source.Vertices.Length; i++)
        {
            vertices[i] = source.Vertices[i];
            normals[i] = i < source.Normals.Length ? source.Normals[i] : Vector3.UnitY;
            var c = source.Colors != null && i < source.Colors.Length ? source.Colors[i] : Timberhaul.Runtime.Rendering.Color.White;
            colors[i] = new Color(c.R, c.G, c.B, c.A);
        }

        source.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        // Passed by ref because the upload writes the GPU ids into the struct, including the VaoId
        // that Run's cleanup tests. False asks for static buffers, as the vertices never change.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
