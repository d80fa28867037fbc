/*
 * Checks the rule behind Instance on two services: it creates the object on first use, returns
 * that same one after a scene change, and keeps the first when a second copy is added.
 */
using LapRacer.Engine;
using LapRacer.Game.Services;

namespace LapRacer.Game.Tests;

public class ServiceSingletonTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    [Fact]
    public void Instance_creates_a_named_service_that_survives_scene_changes()
    {
        t.Host.Scenes.Add("scenes/A.scene", _ => { });
        var ads = AdsManager.Instance;
        Assert.Equal("AdsManager", ads.gameObject.name);
        Assert.Same(ads, AdsManager.Instance);

        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("A"));

        Assert.False(ads.IsDestroyed);
        Assert.Same(ads, AdsManager.Instance);
    }

    [Fact]
    public void A_second_copy_in_a_later_scene_removes_its_own_object()
    {
        var first = new GameObject("reviews").AddComponent<InAppReviewManager>();
        var second = new GameObject("reviews again").AddComponent<InAppReviewManager>();
        t.Step();

        // Checked after a frame has run, and on the game object: the copy removes all of itself,
        // not just its component.
        Assert.True(second.gameObject.IsDestroyed);
        Assert.Same(first, InAppReviewManager.Instance);
    }
}
