namespace Knockabout.Game.Content.Props;

/// <summary>
/// The props of one scene, made by <see cref="PropTemplates.Build"/>. Sizes in metres, masses in
/// kilograms: small crate 0.75 m, 8 kg; large crate 1.5 m, 30 kg; plank 3 x 0.25 m, 6 kg; metal
/// crate 1 m, 45 kg; barrel 0.875 x 1.125 m, 20 kg; concrete block 1.5 x 0.75 m, 90 kg; rubber
/// ball 0.625 m across, 1 kg; steel beam 4 x 0.375 m, 70 kg; gyroscope 1 m across, 10 kg (activated,
/// it keeps its angle).
/// </summary>
public sealed record PropSet(
    Prop SmallCrate,
    Prop LargeCrate,
    Prop Plank,
    Prop MetalCrate,
    Prop Barrel,
    Prop ConcreteBlock,
    Prop RubberBall,
    Prop SteelBeam,
    Prop Gyroscope)
{
    /// <summary>Every prop, in the order of the spawn menu's Props page.</summary>
    public IReadOnlyList<Prop> All { get; } = [SmallCrate, LargeCrate, Plank, MetalCrate, Barrel, ConcreteBlock, RubberBall, SteelBeam, Gyroscope];
}
