using LapRacer.Engine;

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
}
