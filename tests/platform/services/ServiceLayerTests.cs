/*
 * Exercises two service entry points that keep static state: the app events SDK and the bridge to
 * Java objects. The constructor gives the SDK a memory recorder and Dispose resets both, so one
 * test's state does not reach the next. Initialisation is requested by Init and finished later, by
 * an explicit call or by a frame of the engine.
 */
using Drillway.Platform.Services.Analytics;
using Drillway.Platform.Services.Android;

namespace Drillway.Platform.Tests.Services;

public sealed class ServiceLayerTests : IDisposable
{
    public ServiceLayerTests() => AppEventsSdk.Reset(new MemoryRecorder());

    public void Dispose()
    {
        AppEventsSdk.Reset();
        JavaBridge.Runtime = null;
    }

    [Fact]
    public void App_events_cannot_be_logged_before_initialisation_and_the_callback_runs_once_it_ends()
    {
        Assert.Throws<InvalidOperationException>(() => AppEventsSdk.LogAppEvent("early"));
        int calls = 0;
        AppEventsSdk.Init(() => calls++);
        AppEventsSdk.Init(() => calls++);   // a second request joins the first
        Assert.True(AppEventsSdk.IsInitializing);
        AppEventsSdk.CompletePendingInitialization();
        AppEventsSdk.CompletePendingInitialization();
        // Both requests get their callback from the one completion, and the second completion call
        // adds nothing.
        Assert.Equal(2, calls);
        Assert.True(AppEventsSdk.IsInitialized);
        AppEventsSdk.LogAppEvent("sum", 2.5f, new Dictionary<string, object> { ["n"] = 3 });
        System.Text.Json.Nodes.JsonObject line = ((MemoryRecorder)AppEventsSdk.Recorder).Events[0];
        // The expected text leaves out the value of "at", so the field is taken off first; Remove
        // returning true also proves that it was there.
        Assert.True(line.Remove("at"));
        Assert.Equal("""{"name":"sum","valueToSum":2.5,"params":{"n":3}}""", line.ToJsonString());
    }

    [Fact]
    public void The_frame_loop_finishes_a_pending_initialisation()
    {
        using var engine = new EngineFixture();
        AppEventsSdk.Init(() => { });
        Assert.False(AppEventsSdk.IsInitialized);
        engine.Step();
        Assert.True(AppEventsSdk.IsInitialized);
    }

    [Fact]
    public void A_java_reference_is_released_once_and_unusable_afterwards()
    {
        var device = new SimulatedAndroidDevice(30);
        JavaBridge.Runtime = device;
        JavaObject version = JavaBridge.OpenClass("android.os.Build$VERSION");
        Assert.Equal(30, version.GetStatic<int>("SDK_INT"));
        // The field holds an integer, and asking for another type throws instead of converting.
        Assert.Throws<JavaException>(() => version.GetStatic<bool>("SDK_INT"));
        version.Dispose();
        version.Dispose();
        // Had the second Dispose released the reference again, the count would not be zero.
        Assert.Equal(0, device.LiveReferences);
        Assert.Throws<ObjectDisposedException>(() => version.GetStatic<int>("SDK_INT"));
        Assert.Throws<JavaException>(() => JavaBridge.OpenClass("android.os.Missing"));
        JavaBridge.Runtime = null;
        Assert.Throws<InvalidOperationException>(() => JavaBridge.OpenClass("android.os.Build$VERSION"));
    }
}
