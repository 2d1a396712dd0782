using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The shared materials of the figures, one set per engine. Renderers share these by reference,
/// so hundreds of figures draw from a handful of materials; a renderer that needs its own tint
/// takes its own copy through <see cref="Renderer.Material"/>.
/// </summary>
public sealed class Palette
{
    // The player's side: blue cloth, bright steel, gold trim.
    public Material Skin { get; } = Lit("Skin", "#f1c8a0");
    public Material FriendCloth { get; } = Lit("Friend Cloth", "#2f6bd6");
    public Material FriendClothDark { get; } = Lit("Friend Cloth Dark", "#1f4592");
    public Material Steel { get; } = Lit("Steel", "#a7b1c2");
    public Material Gold { get; } = Lit("Gold", "#f0c24a");
    public Material Plume { get; } = Lit("Plume", "#f4f4f0");
    public Material Leather { get; } = Lit("Leather", "#7a5230");
    public Material Wood { get; } = Lit("Wood", "#94602e");
    public Material Robe { get; } = Lit("Robe", "#2b2838");
    public Material Bone { get; } = Lit("Bone", "#ece2c8");

    // The enemy's side: deep red cloth, dark iron, spiked helmets and horns. The cloth is darker
    // than the field's grass and sand, so it still stands out where red and green look alike.
    public Material EnemySkin { get; } = Lit("Enemy Skin", "#9fb07c");
    public Material EnemyCloth { get; } = Lit("Enemy Cloth", "#9a2222");
    public Material EnemyClothDark { get; } = Lit("Enemy Cloth Dark", "#6e1c1a");
    public Material Iron { get; } = Lit("Iron", "#4b4c56");
    public Material Horn { get; } = Lit("Horn", "#e6d6b0");
    public Material BruteSkin { get; } = Lit("Brute Skin", "#6f8f46");

    // Mounts.
    public Material HorseCoat { get; } = Lit("Horse Coat", "#8a5a34");
    public Material HorseMane { get; } = Lit("Horse Mane", "#3a2616");
    public Material MammothFur { get; } = Lit("Mammoth Fur", "#7b5a44");
    public Material MammothFurDark { get; } = Lit("Mammoth Fur Dark", "#54392a");
    public Material Tusk { get; } = Lit("Tusk", "#f3ecd8");
    public Material BoarHide { get; } = Lit("Boar Hide", "#4a3b36");

    // Faces.
    public Material Eye { get; } = Lit("Eye", "#15151a");
    public Material Mouth { get; } = Lit("Mouth", "#7a1f22");

    // Projectiles and effects.
    public Material StoneGrey { get; } = Lit("Stone", "#8d8b86");
    public Material BombBlack { get; } = Lit("Bomb", "#23232a");
    public Material Fuse { get; } = new("Fuse", Color.FromHex("#ffb02e")) { Emission = Color.FromHex("#ff8a1e") };
    public Material Feather { get; } = Lit("Feather", "#e8e4da");
    public Material FeatherRed { get; } = Lit("Feather Red", "#d2443a");

    /// <summary>A unit's parts for a moment after a hit: near white, glowing, so the hit reads in every look.</summary>
    public Material Flash { get; } = new("Hit Flash", Color.FromHex("#fff4e0")) { Emission = Color.FromHex("#b0a490") };

    /// <summary>The colour of the dust an enemy is spawned in.</summary>
    public Color Dust { get; } = Color.FromHex("#c9b48f");

    /// <summary>Dead units are painted with it: a dull, cold grey that reads as "out of the fight" on every ground.</summary>
    public Material Dead { get; } = Lit("Dead", "#6d6a70");

    /// <summary>The aim marker: unlit so it stays readable in the night levels.</summary>
    public Material AimRing { get; } = new("Aim Ring", new Color(1f, 0.85f, 0.2f, 0.9f)) { Unlit = true };

    /// <summary>The flight-path line, tinted by the line's own start and end colours.</summary>
    public Material Trajectory { get; } = new("Trajectory", Color.White) { Unlit = true };

    internal static Material Lit(string name, string hex) => new(name, Color.FromHex(hex));
}
