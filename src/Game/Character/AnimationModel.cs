/// <summary>One parameter of a racer's animation controller: its name, and whether it is a state (a flag or number) or a one-shot trigger.</summary>
public sealed record AnimationModel
{
    public AnimationModel(string animName, bool isState)
    {
        this.animName = animName;
        this.isState = isState;
    }

    public string animName { get; }
    public bool isState { get; }
}
