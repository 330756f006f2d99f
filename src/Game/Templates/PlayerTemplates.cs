using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The player template ("Player"): a dynamic body that stands on the road and follows the road path, its
/// number display under "Model" (scaled like the road numbers, so the player and the numbers match), the three
/// auras, the contact effects, the arena shooting effect and the animator clips "Jump", "Win" and "BossFight".
/// </summary>
public static class PlayerTemplates
{
    public const string PLAYER_PATH = "Player/Player";

    /// <summary>The display's host scale: the road numbers' size, so a 5 on the road and a 5 running are one size.</summary>
    public const float MODEL_SCALE = NumberTemplates.NUMBER_SIZE;
    /// <summary>The node the win turn spins: the display, whose origin is the middle of the number.</summary>
    public const string WIN_TURN_PATH = "Model/Display";
    /// <summary>The display's trigger when a boss throws the player's charge back.</summary>
    public const string LOSE_TRIGGER = "Lose";
    /// <summary>The body box: about one digit wide and tall at the start value; its width follows wider values.</summary>
    public const float MIN_BODY_WIDTH = 1.1f, BODY_HEIGHT = 1.6f, BODY_DEPTH = 1f;

    private const string AuraLowHex = "#FFD166";
    private const string AuraMidHex = "#4CC9F0";
    private const string AuraHighHex = "#F72585";

    public static void Register() => Resources.RegisterLazy(PLAYER_PATH, BuildPlayer);

    public static Node BuildPlayer()
    {
        var root = Node.CreateTemplate("Player");
        root.tag = Const.PLAYER_TAG;
        root.layer = GameLayers.PLAYER;
        var body = new Rigidbody { isKinematic = false, useGravity = true, mass = 1f, constraints = RigidbodyConstraints.FreezeRotation };
        root.AddComponent(body);
        var bodyCollider = TemplateParts.Collider(root, new Vector3(0, BODY_HEIGHT / 2f, 0), new Vector3(MIN_BODY_WIDTH, BODY_HEIGHT, BODY_DEPTH), trigger: false);

        var model = root.AddChild("Model");
        model.layer = GameLayers.PLAYER;
        model.transform.localScale = new Vector3(MODEL_SCALE);
        // Off until the boss animation switches it on: the charge into a slope or break-wall boss.
        var modelCollider = new BoxCollider { isTrigger = true, size = new Vector3(0.85f, 1.2f, 1f), center = new Vector3(0, 0.6f, 0), enabled = false };
        model.AddComponent(modelCollider);
        var display = NumberTemplates.AddDisplay(model, modelCollider);
        display.ownLook = DigitAssets.Current.PlayerMaterial;
        display.ownOutlineColor = DigitAssets.PlayerOutline;
        display.ownOutlineWidth = DigitAssets.PLAYER_OUTLINE_WIDTH;

        // Off until a look with a trail is worn; sparks from the foot of the number rise a little and stay where they were left, so the chase camera sees them run along the road behind it.
        LookTrail.AddTo(root, new Vector3(0, 0.25f, 0.2f), new Vector3(0, 0.3f, 0));

        var follow = root.AddChild("FollowerResult");
        var cameraTarget = root.AddChild("CameraTarget");
        // Under the display, so the rings grow with the value's size and hide with the display's effects when it breaks.
        var auras = display.Node.AddChild("Auras");
        display.effectParent = auras;
        var aura1000 = Aura(auras, "Aura1000", AuraLowHex, 1.2f);
        var aura5000 = Aura(auras, "Aura5000", AuraMidHex, 1.6f);
        var aura10000 = Aura(auras, "Aura10000", AuraHighHex, 2.1f);
        var shooting = root.AddChild("Shooting");
        shooting.transform.localPosition = new Vector3(0, 1.2f, 1f);
        var shots = new ParticleSystem { burstCount = 30, lifetime = 0.5f, startSpeed = 14f, startSize = 0.16f, startColor = Color.FromHex("#FFE066"), gravity = Vector3.Zero };
        shooting.AddComponent(shots);
        var stream = Shots(shooting, "#FFE066", 6, 0.3f);

        var controller = new PlayerController
        {
            playerNumberModel = display,
            modelCollider = modelCollider,
            bodyCollider = bodyCollider,
            effect1000 = aura1000,
            effect5000 = aura5000,
            effect10000 = aura10000,
        };
        root.AddComponent(controller);
        root.AddComponent(new PlayerFollowPath { followerResult = follow, cameraTarget = cameraTarget });
        root.AddComponent(new PlayerMovementInput());
        root.AddComponent(new PlayerCollision
        {
            targetScaleEffect = display,
            hitInteractNumberEffect = Burst("HitInteract", "#2EE59D", 18, 6f),
            auraEffect = Burst("AuraBurst", "#FFFFFF", 12, 3f),
            hitDecreaseNumberEffect = Burst("HitDecrease", "#FF4B5C", 14, 5f),
        });
        root.AddComponent(new PlayerBuffController { enabled = false });
        root.AddComponent(new PlayerBossFighter { shootingEffect = shots, shotStream = stream });
        // The follower runs after the player's own updates, so a speed set this frame moves the player this frame.
        root.AddComponent(new SplineFollower { followSpeed = 0, applyPositionY = false, physicsMode = FollowerPhysicsMode.Rigidbody });
        var anim = BuildAnimator();
        root.AddComponent(anim);
        controller.playerAnim = anim;
        // The display's own animation calls (the slope boss's "Lose", the stop when a boss is beaten) drive it too.
        display._anim = anim;
        return root;
    }

    /// <summary>"Idle" holds the model still; "Jump" leans and squashes it, "Win" bounces and turns it, "BossFight" leans it into
    /// the charge, "Lose" throws it back off the boss.</summary>
    private static Animator BuildAnimator()
    {
        var anim = new Animator { defaultClip = "Idle" };
        var idle = new AnimClip("Idle", loop: true);
        idle.tracks.Add(new AnimTrack("Model", AnimProperty.LocalEulerAngles, (0f, Vector3.Zero)));
        anim.AddClip(idle);
        var jump = new AnimClip(PlayerController.JUMP_TRIGGER, next: "Idle");
        // The model's pivot is at its feet, so the jump leans back on the way up, forward on the way down, and
        // squashes on landing rather than flipping round its base.
        jump.tracks.Add(new AnimTrack("Model", AnimProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.5f, new Vector3(-18, 0, 0)), (1.1f, new Vector3(12, 0, 0)), (1.4f, Vector3.Zero)));
        jump.tracks.Add(new AnimTrack("Model", AnimProperty.LocalScale, (0f, new Vector3(MODEL_SCALE)), (0.3f, new Vector3(MODEL_SCALE * 0.92f, MODEL_SCALE * 1.12f, MODEL_SCALE)),
            (1.3f, new Vector3(MODEL_SCALE)), (1.4f, new Vector3(MODEL_SCALE * 1.1f, MODEL_SCALE * 0.88f, MODEL_SCALE)), (1.6f, new Vector3(MODEL_SCALE))));
        anim.AddClip(jump);
        var win = new AnimClip(PlayerController.WIN_TRIGGER);
        win.tracks.Add(new AnimTrack("Model", AnimProperty.LocalScale, (0f, new Vector3(MODEL_SCALE)), (0.2f, new Vector3(MODEL_SCALE * 1.25f)), (0.5f, new Vector3(MODEL_SCALE))));
        // The number turns round its own middle: the win hop carries the display back from the model's pivot, and
        // turning the model would swing the number round that pivot, out past the road's side and behind the wall.
        win.tracks.Add(new AnimTrack(WIN_TURN_PATH, AnimProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.5f, new Vector3(0, 360, 0))));
        anim.AddClip(win);
        var boss = new AnimClip(PlayerController.BOSS_FIGHT_TRIGGER);
        boss.tracks.Add(new AnimTrack("Model", AnimProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.6f, new Vector3(25, 0, 0)), (1f, new Vector3(35, 0, 0))));
        boss.tracks.Add(new AnimTrack("Model", AnimProperty.LocalPosition, (0f, Vector3.Zero), (0.6f, new Vector3(0, 0, -0.5f)), (1f, new Vector3(0, 0, 1.5f))));
        anim.AddClip(boss);
        var lose = new AnimClip(LOSE_TRIGGER);
        lose.tracks.Add(new AnimTrack("Model", AnimProperty.LocalEulerAngles, (0f, new Vector3(35, 0, 0)), (0.25f, new Vector3(-25, 0, 8)), (0.7f, new Vector3(-70, 0, 12))));
        lose.tracks.Add(new AnimTrack("Model", AnimProperty.LocalPosition, (0f, new Vector3(0, 0, 1.5f)), (0.25f, new Vector3(0, 0.4f, -0.5f)), (0.7f, new Vector3(0, -0.2f, -2f))));
        anim.AddClip(lose);
        return anim;
    }

    /// <summary>A glowing ring on the road round the player, with sparks rising while it is shown.</summary>
    private static Node Aura(Node parent, string name, string hex, float radius)
    {
        var kit = TemplateKit.Current;
        var aura = parent.AddChild(name);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            var seg = kit.Box(aura, "Ring" + i, new Vector3(-0.28f, 0.02f, -0.07f), new Vector3(0.28f, 0.1f, 0.07f), hex);
            seg.transform.localPosition = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            seg.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a + MathF.PI / 2f);
        }
        var sparks = new ParticleSystem
        {
            burstCount = 16, lifetime = 0.9f, startSpeed = 2.5f, startSize = 0.12f, startColor = Color.FromHex(hex),
            gravity = new Vector3(0, 3f, 0), playOnEnable = true,
        };
        aura.AddComponent(sparks);
        aura.AddComponent(new AuraPulse { particles = sparks });
        aura.SetActive(false);
        return aura;
    }

    /// <summary>A stream of <paramref name="count"/> glowing shots under <paramref name="parent"/>, off until a fight runs it.</summary>
    public static ShotStream Shots(Node parent, string hex, int count, float size)
    {
        var kit = TemplateKit.Current;
        var node = parent.AddChild("Shots");
        var pieces = new Node[count];
        for (int i = 0; i < count; i++) { pieces[i] = kit.Box(node, "Shot" + i, new Vector3(-size / 2), new Vector3(size / 2), hex); }
        var stream = new ShotStream { shots = pieces };
        node.AddComponent(stream);
        node.SetActive(false);
        return stream;
    }

    private static Node Burst(string name, string hex, int count, float speed)
    {
        var node = Node.CreateTemplate(name);
        node.AddComponent(new ParticleSystem { burstCount = count, lifetime = 0.6f, startSpeed = speed, startSize = 0.16f, startColor = Color.FromHex(hex) });
        return node;
    }
}
