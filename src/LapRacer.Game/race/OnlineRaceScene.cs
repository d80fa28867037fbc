/*
 * Assembles the online race as one object tree: the manager sits on the root and the audio on a
 * child, and the HUD builder runs last because it is handed both.
 */
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Online;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>The online mode's object of a race scene: the online race manager with its screens, chat and sounds.</summary>
public static class OnlineRaceScene
{
    public static GameObject Build(TrackInstance track, Collider halfLap, Collider finish, ChaseCamera chase)
    {
        var root = new GameObject("MultiPlayerGameManager");
        var manager = root.AddComponent<MultiPlayerGameManager>();
        manager.online.loadingScreenManager = root.AddComponent<LoadingScreenManager>();
        manager.online.playerPrafab = RaceSceneTemplates.NetworkCars().ToList();
        // ToList makes a new list, so adding or removing entries on the manager's side leaves the
        // track's own SpawnPoints unchanged.
        manager.online.spawnLocations = track.SpawnPoints.ToList();
        manager.UseTrack(track, halfLap, finish, chase);

        var sound = new GameObject("AudioManager");
        sound.transform.SetParent(root.transform, false);
        var audio = sound.AddComponent<AudioManager>();
        audio.audioSource = sound.AddComponent<AudioSource>();
        // Keeps the source silent when the scene starts; it sounds only once something plays it.
        audio.audioSource.playOnAwake = false;
        audio.chatNotification = GameSounds.Chat;

        OnlineRaceHud.Build(root, manager, audio);
        return root;
    }
}
