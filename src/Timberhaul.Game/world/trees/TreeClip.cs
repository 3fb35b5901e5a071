namespace Timberhaul.Game.World.Trees;

/// <summary>The procedural clips of a tree model.</summary>
public enum TreeClip
{
    None = 0,

    /// <summary>"Tree_grow": pops up from nothing with a little overshoot.</summary>
    Grow = 1,

    /// <summary>"Tree_behit": a short shake after a one-frame white flash.</summary>
    Hit = 2,

    /// <summary>"Tree_death": tips over with an ease-in, bounces once, then shrinks away.</summary>
    Death = 3,
}
