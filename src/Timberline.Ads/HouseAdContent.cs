using Timberline.Engine.Mathematics;

namespace Timberline.Ads;

/// <summary>What the house adverts show: texts and colours supplied by the game.</summary>
/// <param name="Headline">Large title of the video card and first words of the banner ("NEW HUNTING GROUND").</param>
/// <param name="Title">The promoted thing's name ("CEDAR RIDGE").</param>
/// <param name="Tagline">One line under the title on the card.</param>
/// <param name="CallToAction">Text of the card's button and the banner's pill ("PLAY").</param>
/// <param name="Accent">The accent colour (buttons, the banner's edge).</param>
/// <param name="Background">The card's and banner's base colour.</param>
/// <param name="Text">Colour of the texts.</param>
public sealed record HouseAdContent(string Headline, string Title, string Tagline, string CallToAction,
    Color Accent, Color Background, Color Text);
