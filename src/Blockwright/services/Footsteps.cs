using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Player;

namespace Blockwright.Services;

/// <summary>
/// The player's own sounds: a step every stride while walking on the ground (soft on grass,
/// earth, sand and snow; hard on stone, wood and the rest), a jump as the feet leave the ground,
/// a splash on wading into water and, in water, a swimming stroke every stride instead of a step.
/// Each step's pitch varies a little so a walk never sounds like a metronome.
/// </summary>
public sealed class Footsteps : Behaviour
{
    public float stride = 1.7f;
    private static readonly string[] Soft = { "grass", "dirt", "dirt_top", "sand", "snow", "gravel", "leaves", "clay" };

    [NotCloned] private Vector3 last;
    [NotCloned] private float walked;
    [NotCloned] private bool wasJumping;
    [NotCloned] private bool wasInWater;
    [NotCloned] private readonly Random wobble = new(5);

    public override void Start() => last = transform.position;

    public override void Update()
    {
        var fp = GetComponent<FPController>();
        var body = GetComponent<CharacterController>();
        var pos = transform.position;
        var moved = pos - last;
        last = pos;
        if (GlobalVars.gamestate != GlobalVars.GAME_RUNNING || fp == null || body == null) return;

        if (fp.m_Jumping && !wasJumping) SoundManager.Play("jump");
        wasJumping = fp.m_Jumping;

        float feet = body.height / 2f;
        bool inWater = BlockAt(pos - new Vector3(0, feet - 0.2f, 0)) is "water";
        if (inWater && !wasInWater) SoundManager.Play("splash");
        wasInWater = inWater;

        // In water the feet make no steps: each stride swum (or risen) is a stroke of the arms.
        if (inWater && !fp.fly_mode)
        {
            float stroke = new Vector2(moved.X, moved.Z).Length() + MathF.Max(moved.Y, 0f);
            if (stroke > 2f) return;
            walked += stroke;
            if (walked < stride) return;
            walked = 0;
            SoundManager.Play("swim", 0.9f + (float)wobble.NextDouble() * 0.2f);
            return;
        }

        moved.Y = 0;
        float step = moved.Length();
        if (fp.fly_mode || !body.isGrounded || step > 2f)
        {
            // The first step after landing comes soon, not a whole stride later.
            walked = stride * 0.6f;
            return;
        }
        walked += step;
        if (walked < stride) return;
        walked = 0;
        var below = BlockAt(pos - new Vector3(0, feet + 0.3f, 0));
        if (below == null) return;
        float pitch = 0.9f + (float)wobble.NextDouble() * 0.2f;
        SoundManager.Play(Array.IndexOf(Soft, below) >= 0 || below.StartsWith("plant", StringComparison.Ordinal) ? "step_grass" : "step_stone", pitch);
    }

    /// <summary>The name of the block in the world cell at p; null where no chunk stands or the cell is empty.</summary>
    private static string? BlockAt(Vector3 p)
    {
        var editor = AddDelCubes.instance;
        var core = GameCore.instance;
        if (editor == null || core == null) return null;
        var cell = editor.Locate(p);
        if (cell.y < 0 || cell.y >= 100) return null;
        var chunk = editor.FindChunk(cell.chunkX, cell.chunkZ);
        if (chunk == null) return null;
        int id = chunk.GetBlocks(cell.lx, cell.y, cell.lz);
        return id > 0 && id < core.block_names.Count ? core.block_names[id] : null;
    }
}
