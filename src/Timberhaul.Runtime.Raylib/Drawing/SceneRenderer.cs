/*
 * Draw runs one frame in a fixed order: sky, Collect, FillStream, upload, then solid batches, blob
 * shadows and see-through runs. Collect sorts the visible renderers into three reusable arrays,
 * and FillStream writes them to one instance stream as solid, shadow, see-through. The draw steps
 * address that stream by offset, so both sides must keep the same order. Meshes, batches and
 * stripe phases stay cached between frames and carry the number of the frame that last used them.
 * EvictUnused compares those numbers with the frame counter to drop what has gone unused.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Timberhaul.Runtime.Rendering;
using Camera = Timberhaul.Runtime.Rendering.Camera;
using Material = Timberhaul.Runtime.Rendering.Material;
using RL = Raylib_cs.Raylib;
using RuntimeColor = Timberhaul.Runtime.Rendering.Color;
using RuntimeMesh = Timberhaul.Runtime.Rendering.Mesh;

namespace Timberhaul.Runtime.Raylib.Drawing;

/// <summary>
/// Draws the engine's 3D scene: the sky gradient, every mesh renderer through the main camera with the sun,
/// hemispheric ambient, fog, emission and belt stripes, blob shadows, then see-through materials (and
/// renderers whose own colour is see-through) back to front. With the settings' simple shading the
/// surfaces without stripes use the shader's simple form (the fog's distance per vertex). Renderers that share a mesh and material are drawn as one instanced draw, so a field of trees
/// costs a handful of draw calls. Window thread only.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Checked only on every 120th frame, so removal comes a little later than this: something last
    /// used in frame 100 goes in frame 720.
    /// </summary>
    private const int EvictAfterFrames = 600;
    /// <summary>
    /// World height of all shadows, whatever the height of the thing that casts them. It is
    /// slightly above zero so that ground at zero does not hide them in the depth test.
    /// </summary>
    private const float ShadowHeight = 0.02f;
    private static readonly Vector4 ShadowTint = new(0.08f, 0.10f, 0.17f, 0.42f);
    /// <summary>
    /// The direction the light travels, not the direction to the sun; the shader negates it. Used
    /// when there is no directional light or its forward vector is almost zero.
    /// </summary>
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.55f, -0.5f, 0.67f));

    // Small things first, ground and sea last: the big surfaces then lose most of their hidden pixels to
    // the depth test before shading, which is what software GL spends its time on.
    private static readonly Comparison<Batch> SmallestFirst = (a, b) => a.LargestRadius.CompareTo(b.LargestRadius);

    /// <summary>
    /// Compiled while the renderer is being constructed, so the window and its GL context must
    /// exist by then.
    /// </summary>
    private readonly SceneShader _shader = new();
    private SceneShader? _simpleShader;
    /// <summary>
    /// The program bound by the last Use call; it is only meaningful between the reset in Draw and
    /// the end of that frame's drawing.
    /// </summary>
    private SceneShader? _active;
    private FrameUniforms _uniforms;
    private readonly InstanceStream _stream = new();
    private readonly Dictionary<RuntimeMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BatchKey, Batch> _batchLookup = new();
    /// <summary>
    /// Holds the same objects as the lookup, in a list that can be sorted. An entry must be added
    /// to or removed from both together.
    /// </summary>
    private readonly List<Batch> _batches = new();
    private readonly Dictionary<Material, StripeState> _stripes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The eviction lists are filled first and worked through afterwards, so no dictionary changes
    /// while it is being enumerated. They are empty between sweeps.
    /// </summary>
    private readonly List<RuntimeMesh> _evictMeshes = new();
    private readonly List<BatchKey> _evictBatches = new();
    private readonly List<Material> _evictStripes = new();
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly GpuMesh _shadowQuad;
    /// <summary>
    /// The three item arrays double when full and do not shrink; only the entries below the current
    /// frame's counts are valid.
    /// </summary>
    private OpaqueItem[] _opaque = new OpaqueItem[1024];
    private TransparentItem[] _transparent = new TransparentItem[64];
    /// <summary>
    /// X and Y hold the world x and z of the shadow's centre, Z its radius.
    /// </summary>
    private Vector3[] _shadows = new Vector3[256];
    /// <summary>
    /// Raised at the start of Draw, so the first frame is 1. A new StripeState, with frame 0,
    /// therefore counts as not yet advanced.
    /// </summary>
    private long _frame;

    public SceneRenderer()
    {
        // One unit wide, so scaling by a shadow's diameter gives its size, and white, so the
        // instance tint comes through unchanged. It is kept out of the mesh cache and so is not
        // subject to eviction.
        var quad = new MeshBuilder().AddPlane(Vector3.Zero, 1f, 1f, RuntimeColor.White).Build("BlobShadow");
        _shadowQuad = GpuMesh.Create(quad);
    }

    /// <summary>Figures of the last drawn frame.</summary>
    public RenderStats LastStats { get; private set; }

    /// <summary>GPU meshes currently uploaded.</summary>
    public int UploadedMeshCount => _meshes.Count;

    /// <summary>The camera the scene is seen through: the enabled camera with the lowest depth.</summary>
    public static Camera? MainCamera(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var cameras = engine.Registry<Camera>();
        Camera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            // Strictly lower, so among equal depths the earliest in the registry wins: depths 1,
            // 0, 0 give the second camera. With no cameras the result is null.
            if (best == null || cameras[i].Depth < best.Depth)
            {
                best = cameras[i];
            }
        }

        return best;
    }

    /// <summary>Draws sky and scene into the current frame (between BeginDrawing and the UI).</summary>
    public void Draw(Engine engine, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Counts frames without a camera too, so unused GPU meshes still age and are evicted.
        _frame++;
        var settings = engine.RenderSettings;
        var camera = MainCamera(engine);
        // Comes before the camera check, so a scene without a camera still gets its background.
        DrawSky(settings, camera, width, height);
        if (camera == null || width <= 0 || height <= 0)
        {
            LastStats = default;
            EvictUnused();
            return;
        }

        var view = camera.GetViewMatrix();
        var projection = ViewMath.GlPerspective(camera.FieldOfView, (float)width / height, camera.NearClip, camera.FarClip);
        // Row-vector order, view first; SceneShader.SetMatrix transposes the product for GL.
        var viewProj = view * projection;
        ViewMath.ExtractFrustum(viewProj, _planes);
        var cameraPos = camera.Transform.Position;
        var cameraForward = camera.Transform.Forward;

        // Needs the frustum planes extracted above. The three counts it returns define the layout
        // of the instance stream.
        int renderers = Collect(engine, camera, cameraPos, cameraForward, out int opaqueCount, out int shadowCount, out int transparentCount);
        int total = FillStream(opaqueCount, shadowCount, transparentCount);

        // Everything raylib queued so far (the sky) must reach the screen before GL state changes under it.
        Rlgl.DrawRenderBatchActive();
        int drawCalls = 0;
        int triangles = 0;
        if (total > 0)
        {
            _stream.Upload();
            _uniforms = FrameUniformsOf(settings, engine, viewProj, cameraPos);
            var plain = settings.SimpleShading ? _simpleShader ??= new SceneShader(simple: true) : _shader;
            // The sky was drawn with raylib's own program, so the first Use of the frame has to
            // bind again even if it picks the same shader as last time.
            _active = null;

            // The view mirrors X, which flips the winding on screen: outside faces arrive clockwise.
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            Rlgl.DisableColorBlend();
            float dt = engine.Clock.DeltaTime;
            for (int i = 0; i < _batches.Count; i++)
            {
                var batch = _batches[i];
                // Batches outlive the frame they were made in, so one whose renderers are all
                // hidden now is still listed with a count of zero.
                if (batch.Count == 0 || batch.Gpu == null)
                {
                    continue;
                }

                Use(NeedsFullShader(batch.Material) ? _shader : plain);
                SetSurfaceUniforms(batch.Material, dt, shadow: false);
                DrawInstances(batch.Gpu, batch.Offset, batch.Count);
                drawCalls++;
                triangles += batch.Gpu.IndexCount / 3 * batch.Count;
            }

            Rlgl.EnableColorBlend();
            // Shadows and see-through surfaces are still tested against solid depth but write
            // none, so they cannot cut holes into each other where they overlap.
            Rlgl.DisableDepthMask();
            if (shadowCount > 0)
            {
                // The quad is flat, so it is drawn whichever way its winding faces the camera.
                Rlgl.DisableBackfaceCulling();
                Use(_shader);
                SetSurfaceUniforms(null, dt, shadow: true);
                // Shadow instances start right after the solid ones in the stream.
                DrawInstances(_shadowQuad, opaqueCount, shadowCount);
                drawCalls++;
                Rlgl.EnableBackfaceCulling();
            }

            drawCalls += DrawTransparent(opaqueCount + shadowCount, transparentCount, plain, dt, ref triangles);

            // Puts back the state that raylib's 2D drawing expects. Without this the widgets drawn
            // next would be depth tested against the scene and culled by the wrong face. Blending
            // was already switched on again above.
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableShader();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.SetCullFace(1);
        }

        // Culled covers every renderer that was not drawn, including those with no mesh, a masked
        // layer or a fully clear colour. With 10 renderers, 6 solid and 1 see-through, it is 3.
        // Shadows are counted apart from the drawn renderers.
        LastStats = new RenderStats(renderers, opaqueCount + transparentCount, renderers - opaqueCount - transparentCount, drawCalls, triangles, shadowCount, transparentCount);
        EvictUnused();
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values)
        {
            mesh.Dispose();
        }

        _meshes.Clear();
        _shadowQuad.Dispose();
        _stream.Dispose();
        _shader.Dispose();
        _simpleShader?.Dispose();
    }

    private static Raylib_cs.Color ToRaylib(RuntimeColor c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 Rgb(RuntimeColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static void DrawSky(RenderSettings settings, Camera? camera, int width, int height)
    {
        var top = settings.SkyTop;
        var horizon = settings.SkyHorizon;
        // Stays at the bottom edge when there is no camera, when it looks straight up or down, or
        // when the far point is not in front of it.
        float horizonY = height;
        if (camera != null)
        {
            var forward = camera.Transform.Forward;
            var flat = new Vector2(forward.X, forward.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                flat = Vector2.Normalize(flat);
                // A point very far ahead at the camera's own height projects onto the horizon
                // line, so pitching the camera moves the gradient with it.
                var far = camera.Transform.Position + (new Vector3(flat.X, 0f, flat.Y) * 100000f);
                var screen = camera.WorldToScreenPoint(far, new Vector2(width, height));
                horizonY = screen.Z > 0f ? screen.Y : height;
            }
        }

        // The gradient spans from well above the horizon down to it; below the horizon is horizon colour.
        float span = height * 0.8f;
        float topY = horizonY - span;
        // How much of the gradient is cut off above the screen. With height 1000 and the horizon
        // at 500, the span is 800 and the top -300, so t is 0.375 and the screen's top row starts
        // that far towards the horizon colour.
        float t = topY < 0f ? Math.Clamp(-topY / span, 0f, 1f) : 0f;
        var screenTop = RuntimeColor.Lerp(top, horizon, t);
        int gradientEnd = (int)MathF.Round(Math.Clamp(horizonY, 0f, height));
        int gradientStart = (int)MathF.Round(Math.Clamp(topY, 0f, height));

        // Below the horizon is a clear in its colour: far cheaper than filling a rectangle on a software
        // rasteriser, and with the follow camera's pitch the horizon is usually above the whole screen.
        RL.ClearBackground(ToRaylib(horizon));
        // Only when the gradient begins below the screen's top edge. With the horizon at 1000 of
        // 1000 it starts at 200, and rows 0 to 200 are plain top colour.
        if (gradientStart > 0)
        {
            RL.DrawRectangle(0, 0, width, gradientStart, ToRaylib(top));
        }

        if (gradientEnd > gradientStart)
        {
            RL.DrawRectangleGradientV(0, gradientStart, width, gradientEnd - gradientStart, ToRaylib(screenTop), ToRaylib(horizon));
        }

    }

    private int Collect(Engine engine, Camera camera, Vector3 cameraPos, Vector3 cameraForward, out int opaqueCount, out int shadowCount, out int transparentCount)
    {
        // Counts and radii are rebuilt from zero each frame; offsets and cursors are reset later
        // by FillStream.
        for (int i = 0; i < _batches.Count; i++)
        {
            _batches[i].Count = 0;
            _batches[i].LargestRadius = 0f;
        }

        opaqueCount = 0;
        shadowCount = 0;
        transparentCount = 0;
        var renderers = engine.Registry<MeshRenderer>();
        int cullingMask = camera.CullingMask;
        bool shadows = engine.RenderSettings.BlobShadows;
        bool coarseLod = engine.RenderSettings.CoarseLod;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.Mesh;
            if (mesh == null || mesh.Indices.Length == 0 || (renderer.LayerMask & cullingMask) == 0)
            {
                continue;
            }

            var world = renderer.Transform.LocalToWorld;
            var center = Vector3.Transform(mesh.BoundsCenter, world);
            // Checked before the shadow, so a renderer beyond its layer's distance loses its
            // shadow as well.
            if (!camera.WithinLayerDistance(renderer.GameObject.Layer, center))
            {
                continue;
            }

            // The shadow has its own visibility test, ahead of the body's, because a body outside
            // the view can still have its shadow inside it. A renderer with a fully clear colour
            // also keeps its shadow.
            if (shadows && renderer.BlobShadowRadius > 0f)
            {
                var spot = new Vector3(center.X, ShadowHeight, center.Z);
                if (ViewMath.SphereVisible(_planes, spot, renderer.BlobShadowRadius))
                {
                    if (shadowCount == _shadows.Length)
                    {
                        Array.Resize(ref _shadows, _shadows.Length * 2);
                    }

                    _shadows[shadowCount++] = new Vector3(center.X, center.Z, renderer.BlobShadowRadius);
                }
            }

            float radius = mesh.BoundsRadius * ViewMath.MaxScale(world);
            if (!ViewMath.SphereVisible(_planes, center, radius))
            {
                continue;
            }

            // A renderer's own colour may be see-through (a fading puff) on an opaque material: it then
            // blends like a see-through material, and a fully clear one is not drawn at all.
            var color = renderer.EffectiveColor;
            if (color.A == 0)
            {
                continue;
            }

            // Far away a coarser mesh does: fewer vertices for software GL to transform.
            var far = coarseLod && renderer.CoarseLodMesh is { } coarsest ? coarsest : renderer.LodMesh;
            // Squared distances avoid a square root: with a LOD distance of 30, a centre 31 away
            // gives 961 > 900 and switches. A zero distance or an empty far mesh keeps the near
            // one.
            if (far != null && renderer.LodDistance > 0f && far.Indices.Length > 0
                && Vector3.DistanceSquared(center, cameraPos) > renderer.LodDistance * renderer.LodDistance)
            {
                // From here on the far mesh is the key for upload and batching, so near and far
                // copies of one model land in different batches.
                mesh = far;
            }

            var gpu = Resolve(mesh);
            var material = renderer.Material;
            var tint = color.ToVector4();
            // A missing material counts as opaque; then only the renderer's own alpha decides.
            if ((material != null && material.Transparent) || color.A < 255)
            {
                if (transparentCount == _transparent.Length)
                {
                    Array.Resize(ref _transparent, _transparent.Length * 2);
                }

                // Depth is measured along the camera's forward axis, not as straight distance.
                // These items skip the batches, since their draw order must follow depth.
                _transparent[transparentCount++] = new TransparentItem(gpu, material, world, tint, Vector3.Dot(center - cameraPos, cameraForward));
                continue;
            }

            var batch = BatchFor(mesh, material);
            // Set again for each renderer, because Resolve may have replaced the GPU mesh after
            // the mesh's version changed.
            batch.Gpu = gpu;
            batch.Count++;
            batch.LargestRadius = MathF.Max(batch.LargestRadius, radius);
            batch.LastUsedFrame = _frame;
            if (opaqueCount == _opaque.Length)
            {
                Array.Resize(ref _opaque, _opaque.Length * 2);
            }

            // Keeps the batch instead of a stream position: positions are unknown until every
            // batch has its final count.
            _opaque[opaqueCount++] = new OpaqueItem(batch, world, tint);
        }

        return renderers.Count;
    }

    /// <summary>
    /// Packs the instances in two passes: the counts give each batch its first slot, then each item
    /// takes its batch's next free one. Counts 3, 0, 2 give offsets 0, 3, 3, so the last batch's
    /// second item goes to slot 4. Returns the total number of instances.
    /// </summary>
    private int FillStream(int opaqueCount, int shadowCount, int transparentCount)
    {
        _batches.Sort(SmallestFirst);
        int total = opaqueCount + shadowCount + transparentCount;
        _stream.Begin(total);
        int offset = 0;
        for (int i = 0; i < _batches.Count; i++)
        {
            var batch = _batches[i];
            batch.Offset = offset;
            batch.Cursor = 0;
            offset += batch.Count;
        }

        for (int i = 0; i < opaqueCount; i++)
        {
            ref var item = ref _opaque[i];
            var batch = item.Batch;
            _stream.Write(batch.Offset + batch.Cursor++, item.World, item.Tint);
            // Drops the reference to the batch, so the array does not keep evicted batches and
            // their meshes alive.
            item = default;
        }

        for (int i = 0; i < shadowCount; i++)
        {
            var s = _shadows[i];
            // Turns the radius into the diameter that the unit quad needs.
            float size = s.Z * 2f;
            var model = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(s.X, ShadowHeight, s.Y);
            _stream.Write(opaqueCount + i, model, ShadowTint);
        }

        if (transparentCount > 1)
        {
            // Must run before the writing below, because DrawTransparent walks the array in this
            // order and expects the stream to match. Items of equal depth may come out in either
            // order.
            Array.Sort(_transparent, 0, transparentCount, FarthestFirst.Instance);
        }

        for (int i = 0; i < transparentCount; i++)
        {
            ref var item = ref _transparent[i];
            _stream.Write(opaqueCount + shadowCount + i, item.World, item.Tint);
        }

        return total;
    }

    /// <summary>
    /// Merges only neighbours that share GPU mesh and material, since joining others would break
    /// the back-to-front order: A, A, B, A takes three draws. The index first is where the
    /// see-through items begin in the stream.
    /// </summary>
    private int DrawTransparent(int first, int count, SceneShader plain, float dt, ref int triangles)
    {
        int drawCalls = 0;
        int runStart = 0;
        while (runStart < count)
        {
            var gpu = _transparent[runStart].Gpu;
            var material = _transparent[runStart].Material;
            int runEnd = runStart + 1;
            while (runEnd < count && ReferenceEquals(_transparent[runEnd].Gpu, gpu) && ReferenceEquals(_transparent[runEnd].Material, material))
            {
                runEnd++;
            }

            Use(NeedsFullShader(material) ? _shader : plain);
            SetSurfaceUniforms(material, dt, shadow: false);
            DrawInstances(gpu, first + runStart, runEnd - runStart);
            drawCalls++;
            triangles += gpu.IndexCount / 3 * (runEnd - runStart);
            runStart = runEnd;
        }

        // Cleared only now, because the runs above still read the items; it releases meshes and
        // materials that may be evicted.
        for (int i = 0; i < count; i++)
        {
            _transparent[i] = default;
        }

        return drawCalls;
    }

    /// <summary>
    /// Expects Use and SetSurfaceUniforms to have run for this draw; first is the instance's index
    /// in the shared stream.
    /// </summary>
    private unsafe void DrawInstances(GpuMesh mesh, int first, int count)
    {
        mesh.LastUsedFrame = _frame;
        // Bound before the instance data, because GL records attribute bindings in the vertex
        // array that is current.
        Rlgl.EnableVertexArray(mesh.VertexArray);
        _stream.BindInstances(first);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, count);
    }

    private static FrameUniforms FrameUniformsOf(RenderSettings settings, Engine engine, Matrix4x4 viewProj, Vector3 cameraPos)
    {
        var sunDirection = DefaultSunDirection;
        var sunColor = new Vector3(1f, 0.945f, 0.84f);
        var lights = engine.Registry<DirectionalLight>();
        // Only the first registered light is used. If its forward vector is unusable, its colour
        // still applies with the default direction, and a negative intensity counts as zero.
        if (lights.Count > 0)
        {
            var light = lights[0];
            var forward = light.Transform.Forward;
            if (forward.LengthSquared() > 1e-8f)
            {
                sunDirection = Vector3.Normalize(forward);
            }

            sunColor = Rgb(light.Color) * MathF.Max(0f, light.Intensity);
        }

        return new FrameUniforms(viewProj, cameraPos, sunDirection, sunColor, Rgb(settings.AmbientSky), Rgb(settings.AmbientGround), Rgb(settings.FogColor), new Vector2(settings.FogStart, settings.FogEnd));
    }

    // Belt stripes are drawn per fragment: only the full shader has them.
    private static bool NeedsFullShader(Material? material) =>
        material != null && material.StripeDensity > 0f && material.SpeedUV.LengthSquared() > 1e-12f;

    // Switches the program; each one takes the frame-wide uniforms the first time it is used in a frame.
    private void Use(SceneShader shader)
    {
        if (ReferenceEquals(_active, shader))
        {
            return;
        }

        _active = shader;
        Rlgl.EnableShader(shader.Id);
        // GL keeps uniforms in the program itself, so they survive a switch: going full, simple,
        // full uploads them twice, not three times.
        if (shader.UniformFrame == _frame)
        {
            return;
        }

        shader.UniformFrame = _frame;
        var u = _uniforms;
        SceneShader.SetMatrix(shader.ViewProj, u.ViewProj);
        SceneShader.Set(shader.CameraPos, u.CameraPos);
        SceneShader.Set(shader.SunDir, u.SunDirection);
        SceneShader.Set(shader.SunColor, u.SunColor);
        SceneShader.Set(shader.AmbientSky, u.AmbientSky);
        SceneShader.Set(shader.AmbientGround, u.AmbientGround);
        SceneShader.Set(shader.FogColor, u.FogColor);
        SceneShader.Set(shader.FogRange, u.FogRange);
    }

    /// <summary>
    /// Writes to the program bound by the last Use call, so that call has to come first. A null
    /// material means lit, without emission or stripes.
    /// </summary>
    private void SetSurfaceUniforms(Material? material, float dt, bool shadow)
    {
        var surface = new Vector4(material != null && material.Unlit ? 1f : 0f, material?.Emission ?? 0f, shadow ? 1f : 0f, 0f);
        var shader = _active!;
        SceneShader.Set(shader.Surface, surface);
        var stripes = Vector4.Zero;
        if (material != null && material.SpeedUV.LengthSquared() > 1e-12f && material.StripeDensity > 0f)
        {
            if (!_stripes.TryGetValue(material, out var state))
            {
                state = new StripeState();
                _stripes[material] = state;
            }

            // The phase moves once per frame however many batches share the material, and keeps its place when the speed changes.
            if (state.Frame != _frame)
            {
                state.Frame = _frame;
                // Only the fraction is kept; the pattern repeats with each whole phase, so the
                // wrap is invisible and the float stays precise. Phase 0.9 with speed 2, density
                // 0.5 and a step of 0.2 s becomes 1.1, then 0.1.
                state.Phase = (state.Phase + (material.SpeedUV.Length() * material.StripeDensity * dt)) % 1f;
            }

            var direction = Vector2.Normalize(material.SpeedUV);
            stripes = new Vector4(direction.X, direction.Y, material.StripeDensity, state.Phase);
        }

        // Sent even when zero, since the uniform would otherwise keep the previous material's
        // stripes. The simple form has no such uniform.
        if (!shader.Simple)
        {
            SceneShader.Set(shader.Stripes, stripes);
        }
    }

    /// <summary>
    /// Returns the uploaded copy of a mesh, uploading on first use. If the version differs, the old
    /// copy is disposed and its cache entry overwritten.
    /// </summary>
    private GpuMesh Resolve(RuntimeMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version)
            {
                gpu.LastUsedFrame = _frame;
                return gpu;
            }

            gpu.Dispose();
        }

        gpu = GpuMesh.Create(mesh);
        gpu.LastUsedFrame = _frame;
        _meshes[mesh] = gpu;
        return gpu;
    }

    private Batch BatchFor(RuntimeMesh mesh, Material? material)
    {
        // The material may be null: renderers without one share a batch per mesh.
        var key = new BatchKey(mesh, material);
        if (!_batchLookup.TryGetValue(key, out var batch))
        {
            batch = new Batch(key, material);
            _batchLookup[key] = batch;
            _batches.Add(batch);
        }

        return batch;
    }

    private void EvictUnused()
    {
        // Runs at the end of Draw, so whatever this frame used already carries its number and
        // stays.
        if (_frame % 120 != 0)
        {
            return;
        }

        long before = _frame - EvictAfterFrames;
        foreach (var (mesh, gpu) in _meshes)
        {
            if (gpu.LastUsedFrame < before)
            {
                _evictMeshes.Add(mesh);
            }
        }

        foreach (var mesh in _evictMeshes)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }

        // Drawing a batch also stamps its GPU mesh, so a batch is never newer than its mesh; when
        // the mesh goes above, the batch goes in the same sweep.
        foreach (var (key, batch) in _batchLookup)
        {
            if (batch.LastUsedFrame < before)
            {
                _evictBatches.Add(key);
            }
        }

        foreach (var key in _evictBatches)
        {
            _batches.Remove(_batchLookup[key]);
            _batchLookup.Remove(key);
        }

        foreach (var (material, state) in _stripes)
        {
            if (state.Frame < before)
            {
                _evictStripes.Add(material);
            }
        }

        foreach (var material in _evictStripes)
        {
            // If the material comes back later, its stripes start again from phase zero.
            _stripes.Remove(material);
        }

        _evictMeshes.Clear();
        _evictBatches.Clear();
        _evictStripes.Clear();
    }

    private readonly struct BatchKey : IEquatable<BatchKey>
    {
        public BatchKey(RuntimeMesh mesh, Material? material)
        {
            Mesh = mesh;
            Material = material;
        }

        public RuntimeMesh Mesh { get; }

        public Material? Material { get; }

        public bool Equals(BatchKey other) => ReferenceEquals(Mesh, other.Mesh) && ReferenceEquals(Material, other.Material);

        public override bool Equals(object? obj) => obj is BatchKey other && Equals(other);

        /// <summary>
        /// Hashes by identity to agree with Equals, even if a mesh or material type defines its own
        /// equality.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), Material == null ? 0 : RuntimeHelpers.GetHashCode(Material));
    }

    /// <summary>
    /// All solid instances of one mesh and material, drawn in one call. The object is reused across
    /// frames, while its count, offset, cursor and radius are valid only for the current one.
    /// </summary>
    private sealed class Batch
    {
        public Batch(BatchKey key, Material? material)
        {
            Key = key;
            Material = material;
        }

        public BatchKey Key { get; }

        public Material? Material { get; }

        public GpuMesh? Gpu { get; set; }

        public int Count { get; set; }

        public int Offset { get; set; }

        /// <summary>
        /// How many of this batch's instances FillStream has written so far; it ends equal to
        /// Count.
        /// </summary>
        public int Cursor { get; set; }

        public long LastUsedFrame { get; set; }

        /// <summary>Bounding radius of the biggest instance this frame, for the draw order.</summary>
        public float LargestRadius { get; set; }
    }

    private sealed class StripeState
    {
        public float Phase { get; set; }

        public long Frame { get; set; }
    }

    /// <summary>
    /// Kept for the whole frame because the second program may be bound for the first time only
    /// after many draws.
    /// </summary>
    private readonly record struct FrameUniforms(Matrix4x4 ViewProj, Vector3 CameraPos, Vector3 SunDirection, Vector3 SunColor, Vector3 AmbientSky, Vector3 AmbientGround, Vector3 FogColor, Vector2 FogRange);

    private readonly record struct OpaqueItem(Batch Batch, Matrix4x4 World, Vector4 Tint);

    private readonly record struct TransparentItem(GpuMesh Gpu, Material? Material, Matrix4x4 World, Vector4 Tint, float Depth);

    private sealed class FarthestFirst : IComparer<TransparentItem>
    {
        public static readonly FarthestFirst Instance = new();

        /// <summary>
        /// Compares y with x, which reverses the order: depths 5, 20, 10 sort to 20, 10, 5.
        /// </summary>
        public int Compare(TransparentItem x, TransparentItem y) => y.Depth.CompareTo(x.Depth);
    }
}
