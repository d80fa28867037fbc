/*
 * Checks the component that compares a car's heading with the line from its current checkpoint to
 * the next and shows or hides the wrong-way pop-up. Checks begin with OnGameStartEvent, repeat on
 * game time and stop at OnGameFinishEvent. The tests turn the car by hand, run the host long
 * enough for a check, then read the pop-up and the count of position updates that the checks
 * raise.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests;

public class CheckWrongDirectionTests : IDisposable
{
    readonly TestHost t = new();
    readonly CheckWrongDirection check;
    readonly GameObject popUp = new("WrongWay");
    readonly List<Transform> points = new();
    int refreshes;

    public CheckWrongDirectionTests()
    {
        // Checkpoints along +Z, 20 apart; the car starts facing along the track.
        for (int i = 0; i < 4; i++) points.Add(new GameObject("cp" + i) { }.transform);
        for (int i = 0; i < 4; i++) points[i].position = new Vector3(0, 0, 20 * i);
        check = new GameObject("car").AddComponent<CheckWrongDirection>();
        check.wrongDirectionCheckpoints = points;
        check.wrongWayPopUp = popUp;
        popUp.SetActive(false);
        // Each check that has a segment to compare raises this event, so the counter tells from
        // outside whether a check ran.
        EventManager.OnPositionUpdateEvent += () => refreshes++;
    }

    public void Dispose() => t.Dispose();

    void Start()
    {
        EventManager.OnGameStartEvent?.Invoke(2, 4);
    }

    [Fact]
    public void Turning_round_shows_the_pop_up_at_the_next_check_and_forward_hides_it()
    {
        Start();
        t.Run(0.1f);
        Assert.False(popUp.activeSelf);
        int before = refreshes;
        Assert.True(before >= 1);

        check.transform.rotation = Mathf.Yaw(180);
        // 0.08 s is long enough to contain a check; the pop-up changes only then, not at the
        // moment the car turns.
        t.Run(0.08f);
        Assert.True(popUp.activeSelf);

        // Forward need not be exact: at 10 degrees off the line the dot is about 0.98, far above
        // the -0.75 limit.
        check.transform.rotation = Mathf.Yaw(10);
        t.Run(0.08f);
        Assert.False(popUp.activeSelf);
        Assert.True(refreshes > before);
    }

    [Fact]
    public void The_first_check_comes_a_tick_after_the_start_and_stands_still_in_a_pause()
    {
        check.transform.rotation = Mathf.Yaw(180);
        Start();
        t.Run(0.06f);
        Assert.Equal(0, refreshes);
        Time.timeScale = 0;
        t.Run(1f);
        Assert.Equal(0, refreshes);
        Time.timeScale = 1;
        // The 0.06 s gathered before the pause still counts: another 0.02 s brings on the first
        // check.
        t.Run(0.02f);
        Assert.Equal(1, refreshes);
        Assert.True(popUp.activeSelf);
    }

    [Fact]
    public void A_heading_exactly_at_the_threshold_stays_hidden()
    {
        // Search a heading whose normalised forward, as the car's transform gives it, has a dot of exactly
        // -0.75 with the +Z segment: pitch sets the coarse angle, a small yaw the float-fine one.
        Quaternion? exact = null;
        var probe = check.transform;
        // cos(138.59°) is about -0.75, so the search starts just past it; yaw then scales the Z
        // part by its cosine and brings it back in tiny steps.
        for (float pitch = 138.6f; pitch < 139f && exact is null; pitch += 0.01f)
            for (float yaw = 0; yaw < 3f && exact is null; yaw += 0.0005f)
            {
                probe.rotation = Mathf.FromEuler(pitch, yaw, 0);
                if (Vector3.Normalize(probe.forward).Z == -0.75f) exact = probe.rotation;
            }
        // cos(140°) is about -0.766, just beyond the limit, so the pair of assertions shows that
        // the comparison is strict.
        Quaternion beyond = Mathf.FromEuler(140, 0, 0);
        Assert.NotNull(exact);
        Start();

        check.transform.rotation = exact!.Value;
        t.Run(0.08f);
        Assert.False(popUp.activeSelf);

        check.transform.rotation = beyond;
        t.Run(0.08f);
        Assert.True(popUp.activeSelf);
    }

    [Fact]
    public void On_the_last_segment_nothing_changes_and_no_refresh_is_raised()
    {
        Start();
        // Three passes take the index from 0 to 3, the last of four checkpoints, which has no next
        // point to form a segment.
        for (int i = 0; i < 3; i++) check.OnCheckpointPassed();
        check.transform.rotation = Mathf.Yaw(180);
        t.Run(0.5f);
        Assert.False(popUp.activeSelf);
        Assert.Equal(0, refreshes);

        // The fourth pass wraps the index to 0, and the checks work again on the first segment.
        check.OnCheckpointPassed();
        Assert.Equal(0, check.currentCheckpointIndex);
        t.Run(0.08f);
        Assert.True(popUp.activeSelf);
    }

    [Fact]
    public void Checkpoints_on_one_spot_give_a_zero_segment_and_a_hidden_pop_up()
    {
        points[1].position = points[0].position;
        // Shown beforehand so that hiding is visible. A zero segment gives a dot of 0, which is
        // above -0.75 even though the car faces backwards.
        popUp.SetActive(true);
        check.transform.rotation = Mathf.Yaw(180);
        Start();
        t.Run(0.08f);
        Assert.False(popUp.activeSelf);
    }

    [Fact]
    public void After_the_finish_no_check_runs_and_the_pop_up_keeps_its_state()
    {
        check.transform.rotation = Mathf.Yaw(180);
        Start();
        t.Run(0.1f);
        Assert.True(popUp.activeSelf);
        EventManager.OnGameFinishEvent?.Invoke();
        int before = refreshes;
        // Facing forward would hide the pop-up at the next check, so its staying visible proves
        // that none ran.
        check.transform.rotation = Quaternion.Identity;
        t.Run(1f);
        Assert.True(popUp.activeSelf);
        Assert.Equal(before, refreshes);
        Assert.True(check.isRaceFinished);
    }
}
