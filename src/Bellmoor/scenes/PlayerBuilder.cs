using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The player's parts, for callers and tests.</summary>
public sealed record PlayerParts(PlayerController Controller, KyFirstPersonController Movement, KyInputController Input,
    CharacterMover Body, HighlightBlock Highlight, PlayerHudParts Hud);

/// <summary>
/// Makes the player object a walking body: a capsule 1.8 tall and 0.4 in radius whose centre is
/// 0.2 above the body position (feet 0.7 below it, eyes 0.8 above), the movement, the block
/// input and the hub; the camera on a holder with the arm, the block outline and the three
/// underwater screen filters; and the on-screen controls with the quick bar.
/// </summary>
public static class PlayerBuilder
{
    public const float CapsuleHeight = 1.8f;
    public const float CapsuleRadius = 0.4f;
    public static readonly Vector3 CapsuleCentre = new(0, 0.2f, 0);

    public static PlayerParts Build(GameObject player, World world, Camera camera, Scene scene)
    {
        player.layer = Layers.Player;
        var body = player.AddComponent<CharacterMover>();
        body.height = CapsuleHeight;
        body.radius = CapsuleRadius;
        body.center = CapsuleCentre;
        // Plants are walked through; everything else of the chunks stops the body.
        body.collisionMask = Layers.PlayerCollisionMask;

        var holder = new GameObject("Camera Holder");
        holder.transform.SetParent(player.transform, false);

        var (arm, blockHolder) = PlayerModels.BuildArm();
        arm.transform.SetParent(player.transform, false);

        var movement = player.AddComponent<KyFirstPersonController>();
        movement.camHolder = holder;
        movement.cam = camera;
        movement.arm = arm.transform;
        movement.controller = body;
        movement.jumpLayers = Layers.JumpMask;
        movement.voxelLayers = Layers.VoxelMask;
        movement.ladderLayers = Layers.LadderMask;
        movement.colorCorrection = Filter(camera, ScreenFilterKind.Tint);
        movement.waterEffect = Filter(camera, ScreenFilterKind.Ripples);
        movement.waterDrop = Filter(camera, ScreenFilterKind.Drops);

        var input = player.AddComponent<KyInputController>();
        input.raycastMask = Layers.TargetMask;

        var controller = player.AddComponent<PlayerController>();
        controller.firstPersonController = movement;
        controller.inputController = input;
        controller.mainCamera = camera;
        controller.world = world;
        controller.anim = arm.GetComponent<ArmSwing>();
        controller.blockHolder = blockHolder;
        player.AddComponent<DetectFocus>();

        var highlight = camera.gameObject.AddComponent<HighlightBlock>();
        highlight.raycastMask = input.raycastMask;
        highlight.highlightTemplate = PlayerModels.OutlineTemplate();
        highlight.mainCamera = camera;
        highlight.playerController = controller;

        var hud = PlayerHud.Add(scene, controller);
        input.dismountButton = hud.Dismount.gameObject;
        input.fireButton = hud.Fire.gameObject;
        input.flyToggle = hud.Fly;
        return new PlayerParts(controller, movement, input, body, highlight, hud);
    }

    private static ScreenFilter Filter(Camera camera, ScreenFilterKind kind)
    {
        var f = camera.gameObject.AddComponent<ScreenFilter>();
        f.kind = kind;
        f.enabled = false;
        return f;
    }
}
