namespace GlimmerVigil.Core;

// Look-up assets the in-run screens read through Pool_InGame. Their contents (skill icons, the skill
// display catalogue) arrive with the skill catalogue and the level-up screen, which add their members
// to these partial classes or move them to their own folder.

/// <summary>Icons of the skills, stars and rewards on the in-run screens.</summary>
public partial class Data_Sprite_Icon { }
