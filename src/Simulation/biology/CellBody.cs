using Cellarium.Behaviour;
using Engine;

namespace Cellarium.Biology;

/// <summary>
/// What a cell needs of its body in the scene: its position and physics body, its size, its looks (colour, armour,
/// organelles, the hit flash, a bulge), its senses and its shots and sounds. The simulation names only this type; the
/// scene's <c>CellEntry</c> is the body. A cell without a body (queued, or a world run without its scene) keeps its
/// position in its record, and what only a body does is skipped.
/// </summary>
/// <remarks>
/// An abstract engine component rather than a C# interface: a body is the component of a scene object (its position
/// is the object's, its physics body a sibling component) and is read on every frame of every cell, so the physics
/// body and the squeeze and armour states are plain fields here, not calls; and the organelle pictures stay
/// <c>CellEntry.SkillImage</c> through the derived type.
/// </remarks>
public abstract class CellBody : Component
{
    /// <summary>The organelle pictures a skill shows on its cell.</summary>
    public enum SkillImage
    {
        Cilium = 0,
        Chloroplast = 1,
        FoodVacuole = 2,
    }

    public Rigidbody2D? body;

    /// <summary>Squeezed in the last physics step.</summary>
    protected bool stress;

    /// <summary>The armour rate last applied (−1 before the first).</summary>
    protected int armorate = -1;

    /// <summary>Squeezed in the last physics step.</summary>
    public bool Stress => stress;

    /// <summary>The armour rate last applied (−1 before the first).</summary>
    public int ArmoRate => armorate;

    /// <summary>What the cell perceives around it.</summary>
    public abstract CellSenses Horizon { get; }

    /// <summary>Whether a camera saw the body last frame (what only shows is skipped for a body nobody sees).</summary>
    public abstract bool IsBodyVisible { get; }

    /// <summary>Prepares this (possibly reused) body for the cell the context describes.</summary>
    public abstract void Init(CellContext context);

    /// <summary>Puts the body at <paramref name="at"/>, brought inside the wall when it lies beyond.</summary>
    public abstract void Place(Vector3 at);

    /// <summary>Normal growth: the body follows the size smoothly over the next frames.</summary>
    public abstract void SetSize(int size);

    /// <summary>Immediate resize, for a split and for a new cell.</summary>
    public abstract void FastSetSize(int size);

    public abstract void SetColor(Color color);

    /// <summary>Armour tint; <paramref name="rate"/> is the armour share in 128ths.</summary>
    public abstract void SetArmo(int rate);

    /// <summary>Shows an organelle.</summary>
    public abstract void Display(SkillImage name);

    /// <summary>The hit flash.</summary>
    public abstract void DamageAnim();

    /// <summary>Makes the outline bulge; <paramref name="values"/> holds one amount per rim vertex.</summary>
    public abstract void PlayAnim(float[] values);

    /// <summary>The cell left the world: the body goes back to its pool.</summary>
    public abstract void Removed();

    /// <summary>
    /// Fires a shot from <paramref name="position"/> along <paramref name="face"/> that hurts by
    /// <paramref name="damage"/>, flies for <paramref name="life"/> seconds and passes through cells whose pheromone
    /// is among <paramref name="friends"/>.
    /// </summary>
    public abstract void Shoot(int damage, Vector2 face, Vector2 position, float life, string[] friends);

    /// <summary>Plays the named sound where the body is.</summary>
    public abstract void PlaySound(string name, float volume);

    /// <summary>What the cell currently perceives, copied.</summary>
    public PointObject[] GetPoints() => Horizon.GetPoints();
}
