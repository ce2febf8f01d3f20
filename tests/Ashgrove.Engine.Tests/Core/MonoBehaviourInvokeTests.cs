/*
 * Steps a headless engine by frames of known length and records the frame number of each call, to
 * check delayed and repeated calls made by method name.
 */
namespace Ashgrove.Engine.Tests.Core;

public class MonoBehaviourInvokeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    internal sealed class Pinger : MonoBehaviour
    {
        public readonly List<int> pings = new();

        /// <summary>
        /// Private and reached only through its name, so renaming it breaks the tests without a
        /// compile error.
        /// </summary>
        private void Ping() => pings.Add(Time.frameCount);
    }

    [Fact]
    public void InvokeCallsTheNamedMethodLaterAndRepeatingKeepsCallingUntilCancelled()
    {
        var p = new GameObject("P").AddComponent<Pinger>();
        host.Step();
        int start = Time.frameCount;

        p.Invoke("Ping", 0.1f);
        p.InvokeRepeating("Ping", 0.5f, 0.25f);
        Assert.True(p.IsInvoking("Ping"));
        // Ten frames reach 1.0 s, where a fourth call falls due on the very edge, so only the
        // first three are compared.
        host.Step(10, 0.1f);

        // Once after 0.1 s; then from 0.5 s every 0.25 s, which is every third frame of 0.1 s.
        Assert.Equal(new[] { start + 1, start + 5, start + 8 }, p.pings.Take(3));
        p.CancelInvoke("Ping");
        Assert.False(p.IsInvoking());
        int count = p.pings.Count;
        host.Step(10, 0.1f);
        Assert.Equal(count, p.pings.Count);
    }

    [Fact]
    public void AMissingMethodIsLoggedWhenItIsDue()
    {
        var p = new GameObject("P").AddComponent<Pinger>();
        // An unknown name doesn't throw here; the error comes when the call is due, and the entry
        // is then dropped.
        p.Invoke("Pong", 0f);
        host.Step();
        Assert.Contains("Trying to Invoke method: Pinger.Pong couldn't be called.", Log.Memory.Messages);
        Assert.False(p.IsInvoking());
    }
}
