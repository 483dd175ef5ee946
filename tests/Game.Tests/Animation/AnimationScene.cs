using Engine;

/// <summary>An empty scene holding just the animation manager and the follow camera, stepped at a fixed frame time.</summary>
sealed class AnimationScene : IDisposable
{
    public AnimationScene(float frameTime = 0.25f)
    {
        Host = TestHost.Start(frameTime);
        var cam = new SceneObject("VCAM") { Tag = "VCAM" };
        Camera = cam.AddComponent<FollowCamera>();
        Manager = new SceneObject("AnimationManager") { Tag = "AnimationManager" }.AddComponent<AnimationManager>();
    }

    public HeadlessHost Host { get; }
    public AnimationManager Manager { get; }
    public FollowCamera Camera { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
