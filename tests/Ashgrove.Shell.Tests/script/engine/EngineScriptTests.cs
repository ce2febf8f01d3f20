/*
 * Exercises cameras, physics, matrices, animation, audio, particles and web requests as Lua
 * scripts use them. Most tests set up a scene in C#, run a script that stores its findings in
 * globals, and compare those with values worked out by hand or by the same engine call in C#.
 * Vectors come back as three-element Lua tables, which V turns into Vector3. Time moves only when
 * a test calls Host.Step, so the order of scripts and steps decides what a script sees. The web
 * test talks to a small local server defined at the end of the class.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Ashgrove.Engine;
using Ashgrove.Engine.Audio;
using Ashgrove.Engine.Physics;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Tests.Script.Engine;

public class EngineScriptTests
{
    /// <summary>
    /// Builds the camera that scripts find as Camera.main, which depends on the tag. The screen
    /// size is fixed first because screen coordinates are measured against it, and the position is
    /// set before LookAt because the viewing direction runs from the position to the target.
    /// </summary>
    private static Camera MainCamera(Vector3 position, Vector3 lookAt)
    {
        Screen.width = 1280;
        Screen.height = 720;
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Reads a global of the form { x, y, z }. Lua arrays start at 1 and Lua numbers are doubles,
    /// so the entries are narrowed to float here; callers therefore compare with a small tolerance.
    /// The table handle is released on return.
    /// </summary>
    private static Vector3 V(ScriptWorld world, string global)
    {
        using var t = world.Global<LuaTable>(global);
        return new Vector3((float)t.RawGet<double>(1), (float)t.RawGet<double>(2), (float)t.RawGet<double>(3));
    }

    [Fact]
    public void A_script_converts_world_to_screen_and_back_through_the_main_camera()
    {
        using var world = new ScriptWorld();
        var cam = MainCamera(new Vector3(0, 10, -10), Vector3.Zero);
        world.Run("""
            local cam = Camera.main
            local s = cam:WorldToScreenPoint(Vector3(1, 2, 3))
            local w = cam:ScreenToWorldPoint(s)
            screen = { s.x, s.y, s.z }
            back = { w.x, w.y, w.z }
            fov = cam.fieldOfView
            """);

        // The script hands the whole screen point back, including its z, because x and y alone do
        // not say how far along the view ray the point lies.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), V(world, "back")) < 1e-3f, $"back {V(world, "back")}");
        Assert.True(Vector3.Distance(cam.WorldToScreenPoint(new Vector3(1, 2, 3)), V(world, "screen")) < 1e-3f);
        Assert.Equal(cam.fieldOfView, world.Global<double>("fov"), 4);
    }

    [Fact]
    public void A_script_picks_the_spot_under_the_mouse_with_a_camera_ray()
    {
        using var world = new ScriptWorld();
        var cam = MainCamera(new Vector3(0, 20, -5), Vector3.Zero);
        var near = new GameObject("spot A").AddComponent<BoxCollider>();
        var turned = new GameObject("spot B").AddComponent<BoxCollider>();
        turned.transform.position = new Vector3(6, 0, 2);
        turned.transform.rotation = MathEx.Euler(0, 30, 0);
        turned.size = new Vector3(2, 0.5f, 2);
        // The target lies on the top face of spot B, since half its height of 0.5 is 0.25, and 0.8
        // and 0.3 units from its centre in X and Z, which stays inside the box after the 30 degree
        // turn. Projecting it to the screen gives the mouse position whose ray must lead back to
        // that same point.
        Input.SetMousePosition(ToVector2(cam.WorldToScreenPoint(new Vector3(6.8f, 0.25f, 2.3f))));
        world.Host.Step();

        world.Run("""
            local ray = Camera.main:ScreenPointToRay(Input.mousePosition)
            local ok, hit = Physics.Raycast(ray, 1000)
            picked, distance = hit.collider.gameObject.name, hit.distance
            point = { hit.point.x, hit.point.y, hit.point.z }
            sameTransform = hit.transform == hit.collider.transform
            missed, nothing = Physics.Raycast(Vector3(100, 10, 100), Vector3(0, -1, 0))
            local all = Physics.RaycastAll(Vector3(-3, 0, -1), Vector3(6, 0, 2), 100)
            count, first = #all, all[1].collider.gameObject.name
            shortOk = Physics.Raycast(ray, 1)
            """);

        Assert.Equal("spot B", world.Global<string>("picked"));
        Assert.True(Vector3.Distance(new Vector3(6.8f, 0.25f, 2.3f), V(world, "point")) < 1e-3f, $"point {V(world, "point")}");
        Assert.True(world.Global<bool>("sameTransform"));
        Assert.False(world.Global<bool>("missed"));
        // Raycast gives a script two results, a flag and a hit; on a miss the hit is nil.
        Assert.Null(world.Global<object>("nothing"));
        // The ray from (-3, 0, -1) along (6, 0, 2) passes through both box centres, (0, 0, 0)
        // halfway along that vector and (6, 0, 2) at one and a half times it. Spot A is nearer the
        // start and has to come first.
        Assert.Equal(2L, world.Global<long>("count"));
        Assert.Equal("spot A", world.Global<string>("first"));
        // The camera is about 22 units from the point, so the same ray limited to 1 unit falls
        // short.
        Assert.False(world.Global<bool>("shortOk"));
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// No frame is stepped between adding the collider and casting, so a collider and a changed
    /// radius must count for raycasts at once.
    /// </summary>
    [Fact]
    public void A_sphere_collider_added_by_a_script_is_hit()
    {
        using var world = new ScriptWorld();
        world.Run("""
            local go = GameObject("ball")
            go.transform.position = Vector3(0, 0, 5)
            local sphere = go:AddComponent(SphereCollider)
            sphere.radius = 2
            local ok, hit = Physics.Raycast(Ray(Vector3(0, 0, 0), Vector3(0, 0, 1)))
            distance, nz = hit.distance, hit.normal.z
            box = Physics.Raycast(Ray(Vector3(0, 0, 0), Vector3(0, 0, 1)), 100, 0)
            """);

        // The sphere is centred at z = 5 with radius 2, so the ray along +Z enters at 5 - 2 = 3,
        // where the surface normal points back at the ray's origin.
        Assert.Equal(3d, world.Global<double>("distance"), 4);
        Assert.Equal(-1d, world.Global<double>("nz"), 4);
        Assert.False(world.Global<bool>("box")); // an empty layer mask hits nothing
    }

    [Fact]
    public void Matrices_compose_and_invert_from_a_script_and_replace_the_camera_view()
    {
        using var world = new ScriptWorld();
        var cam = MainCamera(new Vector3(0, 0, -10), Vector3.Zero);
        world.Run("""
            local m = Matrix4x4.TRS(Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0), Vector3(2, 2, 2))
            local p = m:MultiplyPoint3x4(Vector3(1, 0, 0))
            moved = { p.x, p.y, p.z }
            local b = m.inverse:MultiplyPoint3x4(p)
            back = { b.x, b.y, b.z }
            local shift = Matrix4x4.TRS(Vector3(10, 0, 0), Quaternion.identity, Vector3(1, 1, 1))
            local c = (shift * m):MultiplyPoint3x4(Vector3(1, 0, 0))
            composed = { c.x, c.y, c.z }
            isIdentity = (m * m.inverse).isIdentity
            Camera.main.worldToCameraMatrix = Matrix4x4.identity
            """);
        // Read between the two scripts because the second one clears the override. Assigning an
        // identity matrix still counts as overriding the view.
        bool overridden = cam.hasWorldToCameraOverride;
        world.Run("Camera.main:ResetWorldToCameraMatrix()");

        // System.Numerics multiplies row vectors, so scale, rotation and translation are written
        // left to right here, while the script's TRS applies them in that same order to a column
        // vector. For (1, 0, 0) the steps are (2, 0, 0), then (0, 0, -2), then (1, 2, 1).
        var expected = Vector3.Transform(new Vector3(1, 0, 0),
            Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(1, 2, 3));
        Assert.True(Vector3.Distance(expected, V(world, "moved")) < 1e-4f, $"moved {V(world, "moved")}");
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), V(world, "back")) < 1e-4f);
        // shift * m applies m first, giving (1, 2, 1) + (10, 0, 0) = (11, 2, 1). In the other
        // order the shift itself would be scaled and turned.
        Assert.True(Vector3.Distance(expected + new Vector3(10, 0, 0), V(world, "composed")) < 1e-4f);
        Assert.True(overridden);
        Assert.False(cam.hasWorldToCameraOverride);
    }

    [Fact]
    public void Animator_state_information_reaches_a_script_as_a_readable_value()
    {
        using var world = new ScriptWorld();
        var controller = new AnimatorController { name = "Tower" };
        controller.AddParameter("Fire", AnimatorControllerParameterType.Trigger);
        var idle = controller.AddState("Idle", 2f, loop: true);
        controller.AddState("Attack", 0.5f);
        idle.AddTransition("Attack", new AnimatorCondition(AnimatorConditionMode.If, "Fire"));
        var animator = new GameObject("Tower").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        world.Lua.SetGlobal("animator", animator);
        // The controller needs a step to enter Idle before the script can read a current state.
        world.Host.Step(1, 0.5f);

        world.Run("""
            local info = animator:GetCurrentAnimatorStateInfo(0)
            name, isIdle, length, looping = info.name, info:IsName("Base Layer.Idle"), info.length, info.loop
            animator:SetTrigger("Fire")
            """);
        // The trigger set by the script takes effect when the animator next updates, so the state
        // is read again only after this step. It is 0.1 seconds, well inside the 0.5 second Attack
        // state.
        world.Host.Step(1, 0.1f);
        world.Run("attacking = animator:GetCurrentAnimatorStateInfo(0):IsName('Attack')");

        Assert.Equal("Idle", world.Global<string>("name"));
        // IsName is asked with the layer prefix here and with the bare state name for Attack, and
        // both forms have to match.
        Assert.True(world.Global<bool>("isIdle"));
        Assert.Equal(2d, world.Global<double>("length"));
        Assert.True(world.Global<bool>("looping"));
        Assert.True(world.Global<bool>("attacking"));
    }

    [Fact]
    public void Audio_and_particles_are_driven_from_a_script()
    {
        using var world = new ScriptWorld();
        var source = new GameObject("music").AddComponent<AudioSource>();
        // The clip is assigned before the script runs so that Play has something to play.
        source.clip = AudioClip.Create("loop", 16000, 1, 8000);
        var particles = new GameObject("sparks").AddComponent<ParticleSystem>();
        world.Lua.SetGlobal("source", source);
        world.Lua.SetGlobal("particles", particles);

        world.Run("""
            source.loop = true
            source.volume = 0.5
            source:Play()
            playing = source.isPlaying
            source:Pause()
            paused = source.isPlaying
            source:UnPause()
            AudioListener.volume = 0.25
            particles:Play()
            emitting = particles.isPlaying
            particles:Stop()
            particles:Clear()
            alive = particles:IsAlive()
            """);

        Assert.True(world.Global<bool>("playing"));
        Assert.False(world.Global<bool>("paused"));
        // Read after the whole script, so this is the state UnPause restored; `paused` was
        // captured while isPlaying was false.
        Assert.True(source.isPlaying);
        Assert.True(source.loop);
        // 0.5 and 0.25 are exact in both float and double, so no tolerance is needed after the
        // trip through Lua.
        Assert.Equal(0.5f, source.volume);
        Assert.Equal(0.25f, AudioListener.volume);
        Assert.True(world.Global<bool>("emitting"));
        // Stop alone may leave emitted particles alive until they expire; Clear removes them, so
        // IsAlive is false without stepping a frame.
        Assert.False(world.Global<bool>("alive"));
    }

    [Fact]
    public void A_script_routine_waits_for_a_web_request_and_reads_the_answer()
    {
        // Declared before the world so that it is disposed after it, which keeps the listener open
        // as long as scripts can run.
        using var server = new EchoServer();
        using var world = new ScriptWorld();
        // Serves only as the component that owns the Lua coroutine.
        var owner = new GameObject("owner").AddComponent<Ashgrove.Shell.Script.LuaBridgeApplication>();
        world.Lua.SetGlobal("owner", owner);
        world.Lua.SetGlobal("url", server.Url);

        world.Run("""
            owner:StartCoroutine(function()
              local req = WebRequest.Post(url, "hello", "text/plain")
              req:SetRequestHeader("X-Token", "abc")
              req.timeout = 5
              coroutine.yield(req:SendWebRequest())
              done, code, text, result, failed = req.isDone, req.responseCode, req.downloadHandler.text, req.result, req.error
              success = WebRequest.Result.Success
              req:Dispose()
            end)
            """);

        // The coroutine resumes only as frames are stepped, while the network works in the
        // background, so the loop alternates a step with a short sleep. It relies on an unset
        // `done` reading as false, and the deadline turns a request that never ends into a failed
        // assertion instead of a hang.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!world.Global<bool>("done") && DateTime.UtcNow < deadline)
        {
            world.Host.Step();
            Thread.Sleep(2);
        }
        Assert.Empty(world.Errors);
        Assert.True(world.Global<bool>("done"));
        Assert.Equal(200L, world.Global<long>("code"));
        // The server echoes method, X-Token header and body, so one string proves that all three
        // were sent as the script set them.
        Assert.Equal("POST abc hello", world.Global<string>("text"));
        // Enum values reach Lua as numbers, so the result is compared with the Success value the
        // script read from the same binding.
        Assert.Equal(world.Global<long>("success"), world.Global<long>("result"));
        Assert.Null(world.Global<object>("failed"));
    }

    /// <summary>
    /// Drops the depth that WorldToScreenPoint leaves in Z, which a mouse position does not have.
    /// </summary>
    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>Answers each request on 127.0.0.1 with "METHOD token body", the token from the X-Token header.</summary>
    private sealed class EchoServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so parallel test runs do not collide.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);

        public EchoServer()
        {
            // Start must come before Url is read, because the real port is known only once the
            // listener is bound.
            listener.Start();
            _ = Task.Run(AcceptLoop);
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/echo";

        /// <summary>
        /// Stopping the listener makes the pending accept throw, which is how AcceptLoop ends.
        /// </summary>
        public void Dispose() => listener.Stop();

        private async Task AcceptLoop()
        {
            while (true)
            {
                TcpClient client;
                try
                {
                    client = await listener.AcceptTcpClientAsync();
                }
                catch (Exception)
                {
                    return;
                }
                // Each client gets its own task, so a slow one does not hold up the next accept.
                _ = Task.Run(() => Serve(client));
            }
        }

        private static async Task Serve(TcpClient client)
        {
            using (client)
            {
                var stream = client.GetStream();
                var buffer = new byte[8192];
                var received = new StringBuilder();
                int headEnd;
                // A read may end anywhere, so input is gathered until the blank line that closes
                // the headers; it may already hold part of the body. A client that closes earlier
                // gets no answer.
                while ((headEnd = received.ToString().IndexOf("\r\n\r\n", StringComparison.Ordinal)) < 0)
                {
                    int n = await stream.ReadAsync(buffer);
                    if (n == 0) return;
                    received.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                var lines = received.ToString()[..headEnd].Split("\r\n");
                // Skips the request line and splits at the first colon only, so values containing
                // colons stay whole. A missing header reads as an empty string, which makes the
                // body length 0.
                string Header(string name) => lines.Skip(1).Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals(name, StringComparison.OrdinalIgnoreCase)).Select(p => p[1].Trim()).FirstOrDefault() ?? "";
                int length = int.TryParse(Header("Content-Length"), out var l) ? l : 0;
                // ASCII decoding makes one character of each byte, so character counts can be
                // compared with Content-Length. The 4 stands for the "\r\n\r\n" between headers
                // and body.
                while (received.Length - headEnd - 4 < length)
                {
                    int n = await stream.ReadAsync(buffer);
                    if (n == 0) break;
                    received.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                // The smaller of the two lengths keeps Substring in range if the client closed
                // before sending the whole body.
                var body = received.ToString().Substring(headEnd + 4, Math.Min(length, received.Length - headEnd - 4));
                var payload = Encoding.ASCII.GetBytes($"{lines[0].Split(' ')[0]} {Header("X-Token")} {body}");
                var head = $"HTTP/1.1 200 OK\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(payload);
            }
        }
    }
}
