using System.Numerics;
using Engine;

// Loading of the race's templates, the effect warm-up, the set-up of one race and the barrel spawner.
public sealed partial class SceneManager
{
    static readonly string[] BarrelNames =
    {
        "bus-school", "car-passenger", "basketball", "burger", "apple", "banana", "carrot", "corn",
        "donut", "fries", "heart", "helicopter", "hotdog", "ice-cream-cone", "meat-steak", "violin",
    };

    const int EffectsPooledAhead = 2;
    const int PrewarmAfterSteps = 3;
    int menuSteps;

    static readonly (string Key, string Path)[] VfxTable =
    {
        ("Confetti", "Prefabs/VFX/Confetti"),
        ("Cloud", "Prefabs/VFX/fly/CloudSystem"),
        ("Color", "Prefabs/VFX/fly/ColorExpo"),
        ("Wind", "Prefabs/VFX/fly/WindSystem"),
        ("InAir", "Prefabs/VFX/fly/InAirVfx"),
        ("GainCoin", "Prefabs/VFX/CollectibleVfx"),
        ("RingCollectedVFX", "Prefabs/VFX/RingCollectedVFX"),
        ("DeadPuf", "Prefabs/VFX/DeadPuf"),
    };

    void LoadResources()
    {
        playerPrefab = ResourceLoader.LoadPrefab("Prefabs/Player/Player");
        barrelPrefabs = new Template[16];
        for (var i = 0; i < 16; i++) barrelPrefabs[i] = ResourceLoader.LoadPrefab("Prefabs/VariousAssets/prefab/" + BarrelNames[i]);
        foreach (var (key, path) in VfxTable) vfxs[key] = ResourceLoader.LoadPrefab(path);
    }

    void PreloadVfxs()
    {
        var camera = SceneObject.FindRequiredWithTag("MainCamera").GetRequiredComponent<Camera>().Transform;
        foreach (var template in vfxs.Values)
        {
            var instance = SceneObject.Scene.Instantiate(template, camera);
            instance.Transform.LocalPosition = new Vector3(0, 0, 10);
            instance.Transform.LocalScale = Vector3.Zero;
            SceneObject.Destroy(instance, 0.1f);
            // The warm-up's copies are the race's first effects.
            SceneObject.Scene.Recycle(template, instance);
        }
    }

    public void SetupGame(int level)
    {
        player = SceneObject.Scene.Instantiate(playerPrefab, playerSpawnPoint, Quaternion.Identity, null);
        vcam.Follow = player.Transform;
        vcam.LookAt = player.Transform;
        animator = player.GetRequiredComponent<CharAnimator>();
        animator.SetUp(player.GetComponent<AnimationController>());
        playerRigidbody = player.GetRequiredComponent<RigidBody>();
        uiManager.SetPlayer(player.Transform);
        var levelTemplate = ResourceLoader.LoadPrefab("Prefabs/Levels/Level" + level);
        world = SceneObject.Scene.Instantiate(levelTemplate, Vector3.Zero, Quaternion.Identity, null);
        enemies = TransformExtensions.FindObjectsWithTag(world.Transform, "Enemy");
        OpponentsFinished = 0;
        var names = NameGenerator.Instance.GetRandomEnemyNames(enemies.Count);
        for (var i = 0; i < enemies.Count; i++)
        {
            var label = enemies[i].GetComponentInChildren<TextLabel>(includeInactive: true);
            if (label != null) label.Text = names[i];
            enemies[i].GetRequiredComponent<CharCollecter>().SetBot(true);
        }
        DressRunners();
    }

    void TrySpawnBarrel()
    {
        if (curBarrelSpawnCd <= 0) curBarrelSpawnCd = Rng.Range(barrelSpawnCdRange.X, barrelSpawnCdRange.Y);
        if (curBarrelSpawnTime < curBarrelSpawnCd)
        {
            curBarrelSpawnTime += Time.PhysicsStep;
            return;
        }
        curBarrelSpawnTime = 0;
        curBarrelSpawnCd = Rng.Range(barrelSpawnCdRange.X, barrelSpawnCdRange.Y);
        for (var i = 0; i < Rng.Range(2, 4); i++)
        {
            var x = Rng.Range(barrelSpawnXRange.X, barrelSpawnXRange.Y);
            var template = barrelPrefabs[Rng.Range(0, 16)];
            var barrel = SceneObject.Scene.InstantiatePooled(template, new Vector3(x, 2, barrelSpawnZ), Quaternion.Identity, world!.Transform);
            entities.Add(barrel);
            barrelTemplates[barrel] = template;
            SceneObject.Destroy(barrel, 20);
            animManager.RunAfterSomeTime(20, barrelTimeUp, barrel, false);
        }
    }

    /// <summary>
    /// A barrel's time is up: it leaves the hazards. One that left play whole (its time up, or its race over) goes back
    /// to its template's pool; one a shield broke has already left the hazards and shrinks away under a timer of its
    /// own, which still holds it, so it is let go. This timer is the last to hold a barrel, so none holds it once reused.
    /// </summary>
    void BarrelTimeUp(SceneObject barrel)
    {
        var whole = entities.Remove(barrel) || retiredBarrels.Remove(barrel);
        if (barrelTemplates.Remove(barrel, out var template) && whole) SceneObject.Scene.Recycle(template, barrel);
    }

    /// <summary>
    /// A few copies of every barrel template, and a second of every effect (the warm-up made the first), built on the
    /// main menu two a step, so that a race's first barrels and effects cost no building.
    /// </summary>
    void PrewarmBarrels()
    {
        // Not before the menu has been up a while: the first picture waits for nothing of this.
        if (++menuSteps < PrewarmAfterSteps) return;
        if (barrelsPrewarmed == 0)
            foreach (var template in vfxs.Values) SceneObject.Scene.Prewarm(template, EffectsPooledAhead);
        for (var built = 0; built < 2 && barrelsPrewarmed < barrelPrefabs.Length * BarrelsPooledAhead; barrelsPrewarmed++)
        {
            var template = barrelPrefabs[barrelsPrewarmed % barrelPrefabs.Length];
            var want = barrelsPrewarmed / barrelPrefabs.Length + 1;
            if (SceneObject.Scene.PooledCount(template) >= want) continue;
            SceneObject.Scene.Prewarm(template, want);
            built++;
        }
    }

    /// <summary>
    /// A barrel rolls toward the racers far faster than they run, so once it is well behind the last of them (and
    /// behind the camera, which follows the player from 28 back) it can meet no racer again; it flies on without its
    /// collider, out of the physics world's pair tests, until its time is up. It stays among the hazards, whose lanes
    /// the opponents read.
    /// </summary>
    void RetireBarrelsBehindTheField()
    {
        var rear = player!.Transform.Position.Z;
        for (var i = 0; i < enemies.Count; i++) rear = MathF.Min(rear, enemies[i].Transform.Position.Z);
        rear -= barrelRetireBehind;
        for (var i = 0; i < entities.Count; i++)
        {
            var barrel = entities[i];
            if (barrel.Transform.Position.Z > rear) continue;
            var collider = barrel.GetComponent<Collider>();
            if (collider is { Enabled: true }) collider.Enabled = false;
        }
    }
}
