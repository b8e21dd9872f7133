namespace GermGuard.Game.Effects;

public sealed partial class Gold_Anim
{
    public partial void spawncoin() { }
}
