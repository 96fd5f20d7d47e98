using Crossblade.Game.Art.Faces;
using Crossblade.Game.Combatants;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Content;

/// <summary>
/// The enemies' faces: one face material per expression, painted on the skin every enemy body
/// shares. One face list serves every enemy, whichever body it wears, so the bodies keep to
/// <see cref="SkinColor"/>; a face on another skin would show as a mask.
/// </summary>
internal static class EnemyFaces
{
    /// <summary>The face pictures' size in pixels, square.</summary>
    public const int PictureSize = 64;

    /// <summary>The skin of every enemy body and of every enemy face.</summary>
    public static readonly Color SkinColor = new(0.87f, 0.67f, 0.52f);

    /// <summary>The expressions that get a material, in the order <see cref="Materials"/> lists them.</summary>
    public static readonly EnemyCharacter.FaceExpressionType[] Expressions =
    {
        EnemyCharacter.FaceExpressionType.Normal,
        EnemyCharacter.FaceExpressionType.Engaged,
        EnemyCharacter.FaceExpressionType.Attacking,
        EnemyCharacter.FaceExpressionType.Dead,
        EnemyCharacter.FaceExpressionType.Damaged,
        EnemyCharacter.FaceExpressionType.Victory,
    };

    /// <summary>How an expression is drawn: calm at rest, a frown while duelling, a shout while striking.</summary>
    public static FaceMood MoodOf(EnemyCharacter.FaceExpressionType expression) => expression switch
    {
        EnemyCharacter.FaceExpressionType.Engaged => FaceMood.Angry,
        EnemyCharacter.FaceExpressionType.Attacking => FaceMood.Fierce,
        EnemyCharacter.FaceExpressionType.Damaged => FaceMood.Hurt,
        EnemyCharacter.FaceExpressionType.Dead => FaceMood.Dead,
        EnemyCharacter.FaceExpressionType.Victory => FaceMood.Happy,
        _ => FaceMood.Calm,
    };

    /// <summary>A new picture of the face for <paramref name="expression"/>.</summary>
    public static Picture Paint(EnemyCharacter.FaceExpressionType expression) => FacePainter.Paint(SkinColor, MoodOf(expression), PictureSize);

    /// <summary>
    /// New face materials, one per expression of <see cref="Expressions"/>, in that order. Every call
    /// paints new pictures: build the list once and share it between the enemies.
    /// </summary>
    public static List<EnemyCharacter.FaceExpressionMaterialType> Materials()
    {
        var list = new List<EnemyCharacter.FaceExpressionMaterialType>(Expressions.Length);
        foreach (var expression in Expressions)
            list.Add(new EnemyCharacter.FaceExpressionMaterialType(expression, new Material("Face." + expression, Color.White) { Picture = Paint(expression) }));
        return list;
    }
}
