/*
 * Checks which AdsManager serves when scenes or hosts change. Within one host the first manager
 * outlives its scene, and a copy made by a later scene destroys itself before it starts any
 * network. A new host gets services of its own, although the statics still hold those of the host
 * before it.
 */
using LapRacer.Engine;
using LapRacer.Game.Services;

namespace LapRacer.Game.Tests.Services;

public class ServiceLifetimeTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    [Fact]
    public void A_second_AdsManager_in_a_later_scene_destroys_itself_and_the_first_keeps_serving()
    {
        t.Host.Scenes.Add("scenes/A.scene", _ => new GameObject("Ads").AddComponent<AdsManager>());
        t.Host.Scenes.Add("scenes/B.scene", _ => new GameObject("Ads again").AddComponent<AdsManager>());
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("A"));
        var first = AdsManager.Instance;
        var fake = new FakeSecondaryNetwork();
        // Both fakes are set before the first step, so the manager starts them and not the
        // platform's networks.
        first.primaryNetwork = new FakePrimaryNetwork();
        first.secondaryNetwork = fake;
        t.Step();

        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("B"));
        t.Step();

        Assert.False(first.IsDestroyed);
        Assert.Same(first, AdsManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<AdsManager>());
        Assert.Single(fake.inits); // the copy never started its own networks
    }

    [Fact]
    public void A_new_host_gets_its_own_services_not_the_ones_of_a_host_that_was_disposed()
    {
        var old = AdsManager.Instance;
        var oldReviews = InAppReviewManager.Instance;
        // Disposing a host leaves its objects undestroyed and the statics set, as in a test run of many hosts.
        var dir = Path.Combine(Path.GetTempPath(), "lapracer-next-" + Guid.NewGuid().ToString("N"));
        using (var next = new GameHost(dir))
        {
            var ads = AdsManager.Instance;
            Assert.NotSame(old, ads);
            // Being a different object is not enough: it must also live in the new host's world.
            Assert.Contains(ads.gameObject, next.World.AllObjects);
            Assert.NotSame(oldReviews, InAppReviewManager.Instance);
        }
        // Comes after the using block, so the host is disposed before its folder is deleted.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }
}
