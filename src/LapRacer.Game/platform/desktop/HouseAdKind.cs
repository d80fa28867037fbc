namespace LapRacer.Game.Platform.Desktop;

/// <summary>The full-screen house ads: an interstitial, a rewarded video, and the page a banner tap opens.</summary>
public enum HouseAdKind { Interstitial, Rewarded, BannerPage }
