using Blockwright.Core;
using Blockwright.Net;
using Blockwright.Platform;

namespace Blockwright.Scenes;

/// <summary>
/// The shared world's presence in the game scene: the other players' figures and names, and the
/// things of the world simulated by its authority. Both sit on the game object and do nothing
/// until a session runs. Every value of reach and timing they use is set here.
/// </summary>
public static class PresenceScene
{
    /// <summary>Room past the crosshair's reach for the latency of a player's pose, in blocks.</summary>
    public const float ReachSlack = 4f;

    public static void Build(Engine engine, GameBuilder.Parts game, Material material, SceneObject labels, Func<IPresenceLink?> session)
    {
        var root = game.Core.gameObject;
        var presence = root.AddComponent<PlayerPresence>();
        var sync = root.AddComponent<EntitySync>();
        presence.session = session;
        presence.player = game.Core.player;
        presence.material = material;
        presence.label_parent = labels;
        presence.driving = sync.Driving;
        presence.vehicles = sync.Find;
        presence.may_drive = sync.MayDrive;

        sync.session = session;
        sync.objects = game.Editing?.Objects;
        sync.editor = game.Editor;
        sync.presence = presence;
        var core = game.Core;
        sync.show_message = core.ShowMessage;
        sync.world_ready = () => GlobalVars.gamestate == GlobalVars.GAME_RUNNING;
        sync.act_reach = game.Editor.ray_length + ReachSlack;
        sync.place_reach = game.Editor.ray_length * 5f + ReachSlack;
        sync.force = game.Editor.force;
    }
}
