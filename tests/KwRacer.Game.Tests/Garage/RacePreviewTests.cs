/*
 * Checks the circuit preview pictures by reading their pixels. The test paints one picture per
 * circuit design, and RoadOf turns it into a mask of the pixels that match that circuit's asphalt.
 * Each mask is first checked alone for road area and extent. The masks are kept in a list, so that
 * every pair can be compared afterwards.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.Images;

namespace KwRacer.Game.Tests.Garage;

public sealed class RacePreviewTests
{
    /// <summary>Which pixels show the circuit's asphalt: its colour, darkened alike in every channel at most by the picture's vignette.</summary>
    private static bool[] RoadOf(Texture picture, Rgba asphalt)
    {
        var road = new bool[picture.Width * picture.Height];
        for (int i = 0; i < road.Length; i++)
        {
            Rgba p = picture.Pixels[i];
            float k = p.r / asphalt.r;
            // The red channel gives the darkening k, and green and blue must agree with it. With k
            // = 0.8, green must lie within 0.01 of 0.8 × asphalt.g, so a pixel of another hue
            // fails even if its red fits.
            road[i] = k is > 0.7f and <= 1.001f && MathF.Abs(p.g - k * asphalt.g) < 0.01f && MathF.Abs(p.b - k * asphalt.b) < 0.01f;
        }
        return road;
    }

    [Fact]
    public void EachCircuitsPictureShowsItsOwnRoadFillingTheFrame()
    {
        var roads = new List<bool[]>();
        foreach (CircuitDesign design in CircuitDesigns.All)
        {
            Texture picture = RacePreviews.Paint(design.RaceName, design);
            bool[] road = RoadOf(picture, design.Theme.Surface.Asphalt);
            int count = road.Count(on => on), width = picture.Width, height = picture.Height;
            // Road must cover between 1% and 25% of the picture: less means hardly any road was
            // found, more means the asphalt colour also matches the surroundings.
            Assert.InRange(count, road.Length / 100, road.Length / 4);
            int left = width, right = 0, top = height, bottom = 0;
            for (int i = 0; i < road.Length; i++)
            {
                if (!road[i]) continue;
                (int x, int y) = (i % width, i / width);
                (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
            }
            // One direction is enough, because a long narrow circuit can fill the frame only along
            // its longer side.
            Assert.True(right - left > width * 0.85f || bottom - top > height * 0.8f, $"{design.RaceName}'s road spans only {right - left}×{bottom - top} pixels");
            roads.Add(road);
        }
        // Starting b below a compares each pair once and no mask with itself. Two circuits count
        // as different when more than 2% of their pixels disagree.
        for (int a = 0; a < roads.Count; a++)
            for (int b = 0; b < a; b++)
                Assert.True(roads[a].Zip(roads[b]).Count(pair => pair.First != pair.Second) > roads[a].Length / 50, $"circuits {a} and {b} look alike");
    }
}
