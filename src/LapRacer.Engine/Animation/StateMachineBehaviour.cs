namespace LapRacer.Engine;

/// <summary>Code attached to an animator state, told when the animation enters, plays and leaves that state.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator) { }
    public virtual void OnStateUpdate(Animator animator) { }
    public virtual void OnStateExit(Animator animator) { }
}
