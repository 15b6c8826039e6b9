/*
 * Runs the toolkit scene once with four scripted taps, recording four screenshots and the sound,
 * and then checks how the plant, the cards, the cuckoo box and the toy answered. Find turns the
 * pixels that pass a colour test into a Blob, and the test compares the position, size and shape
 * of such blobs between pictures. LoudFrames turns the recording into frame numbers, so sounds can
 * be checked on the same timeline as the taps. The colour tests and search boxes work together: a
 * box keeps out other things of a similar colour.
 */
using StbImageSharp;
using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

public class ToolkitPropsWindowTests
{
    readonly record struct Blob(int Count, double X, double Y, int Left, int Right, int Top, int Bottom)
    {
        /// <summary>
        /// Both edges belong to the box, hence the + 1: columns 10..29 by rows 5..14 are 20 by 10,
        /// an aspect of 2.
        /// </summary>
        public double Aspect => (Right - Left + 1) / (double)(Bottom - Top + 1);
        public override string ToString() => $"{Count} px around ({X:0}, {Y:0}), box {Left}..{Right} × {Top}..{Bottom}";
    }

    /// <summary>Pixels of one look inside a box (rows from the top): how many, their middle and their extent.</summary>
    static Blob Find(ImageResult image, Func<int, int, int, bool> match, int left = 0, int right = 1280, int top = 0, int bottom = 720)
    {
        long n = 0;
        double sx = 0, sy = 0;
        // The edges start outside any picture, so the first matching pixel sets all four.
        int l = int.MaxValue, r = -1, t = int.MaxValue, b = -1;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                // Pixels are three bytes each, row after row: at a width of 1280, the pixel at x
                // 2, y 1 starts at byte (1280 + 2) * 3 = 3846.
                int i = (y * image.Width + x) * 3;
                if (!match(image.Data[i], image.Data[i + 1], image.Data[i + 2])) continue;
                n++;
                sx += x;
                sy += y;
                l = Math.Min(l, x); r = Math.Max(r, x); t = Math.Min(t, y); b = Math.Max(b, y);
            }
        // With no match there is no middle to compute, so the blob is all zeros; a position is
        // therefore meaningful when Count is above zero.
        return n == 0 ? new Blob(0, 0, 0, 0, 0, 0, 0) : new Blob((int)n, sx / n, sy / n, l, r, t, b);
    }

    static bool Bird(int r, int g, int b) => b > 215 && g > 170 && r < 140;

    /// <summary>Frames (of 1/60 s) of a recorded 16-bit WAV whose peak passes a tenth of full scale.</summary>
    static List<int> LoudFrames(string wav)
    {
        var bytes = File.ReadAllBytes(wav);
        // The chunks of a WAV file start after its 12-byte RIFF header; each has a 4-byte name and
        // a 4-byte size before its contents.
        int at = 12, channels = 2, rate = 48000;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, at + 10);
                rate = BitConverter.ToInt32(bytes, at + 12);
            }
            // Stopping here leaves at on the data chunk's header, so the samples start 8 bytes
            // further on. A file without that chunk yields an empty list.
            if (id == "data") break;
            at += 8 + size;
        }
        // Samples of all channels are interleaved, so a frame spans rate / 60 * channels of them:
        // 48000 / 60 * 2 = 1600, and sample 48000 falls in frame 30.
        int start = at + 8, perFrame = rate / 60 * channels;
        var loud = new List<int>();
        for (int i = 0; start + 2 * i + 1 < bytes.Length; i++)
        {
            // The cast comes before Abs because Abs of the short -32768 would throw; as an int it
            // becomes 32768.
            int sample = Math.Abs((int)BitConverter.ToInt16(bytes, start + 2 * i));
            int frame = i / perFrame;
            // Samples come in time order, so comparing with the last entry is enough to list a
            // frame once, in ascending order.
            if (sample > 3276 && (loud.Count == 0 || loud[^1] != frame)) loud.Add(frame);
        }
        return loud;
    }

    static bool Dark((double R, double G, double B) c) => c.R < 110 && c.G < 110 && c.B < 140;

    static bool ToyHead(int r, int g, int b) => r > 235 && g > 205 && b < 170 && r - b > 90;
    static bool Coil(int r, int g, int b) => r > 220 && g < 175 && b < 140;
    /// <summary>
    /// Bright yellow can pass this too: 250,240,150 matches both Trail and ToyHead, so the search
    /// box has to keep the toy's head out.
    /// </summary>
    static bool Trail(int r, int g, int b) => r > 238 && g > 232 && r - b > 6;
    static bool Leaf(int r, int g, int b) => g > r + 50 && g > b + 30;

    [Fact]
    public void Props_answer_taps_and_the_toy_flies_to_the_basket()
    {
        using var run = WindowRun.Open("props");
        string start = run.Shot("start"), tapped = run.Shot("tapped");
        string flight = run.Shot("flight"), landed = run.Shot("landed");
        string sound = Path.Combine(run.Folder, "sound.wav");
        // The taps hit the plant, the berry card, the toy and the cuckoo box in turn. Frame 3
        // comes before them all, 14 after the first two, 50 during the toy's flight and 170 after
        // its landing. Moving a tap means moving the pictures and the sound ranges below with it.
        var result = run.Run(new[]
        {
            "--scene", "Assets/Dwellton/Scenes/ToolkitCheck.scene", "--frame-time", "0.0166667", "--seed", "3",
            "--press", "862,400@4-5", "--press", "989,184@8-9", "--press", "402,440@20-21", "--press", "827,137@24-25",
            "--record-audio", sound,
            "--screenshot-at", $"3:{start}", "--screenshot-at", $"14:{tapped}",
            "--screenshot-at", $"50:{flight}", "--screenshot-at", $"170:{landed}", "--frames", "180",
        }, TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        // A tap on the plant bends it: its leaves lean well away from where they swayed before.
        var restLeaves = Find(Read(start), Leaf, 780, 960, 280, 450);
        // The box is 20 pixels wider on both sides and starts 20 rows higher than the one at rest,
        // to hold leaves that have leaned out.
        var bentLeaves = Find(Read(tapped), Leaf, 760, 980, 260, 450);
        Assert.True(Math.Abs(bentLeaves.X - restLeaves.X) > 8, $"The plant should bend when tapped: {restLeaves} then {bentLeaves}.");

        // The clock stands at half past three: the minute hand straight down, the hour hand past the three.
        var first = Read(start);
        Assert.True(Dark(Average(first, 176, 183, 170, 190)), "The minute hand should point down.");
        Assert.True(Dark(Average(first, 196, 204, 154, 161)), "The hour hand should point just below the three.");
        // This keeps the two checks above honest: a dial that was dark all over would pass them.
        Assert.False(Dark(Average(first, 176, 183, 115, 135)), "No hand should point up.");

        // The tapped card, at the back before, comes to the front of the stack.
        var overlapBefore = Average(first, 1012, 1020, 216, 224);
        var overlapAfter = Average(Read(tapped), 1012, 1020, 216, 224);
        Assert.True(overlapBefore.G > 170 && overlapBefore.B < 120, $"The sun card should cover the berry card at first, got {overlapBefore}.");
        Assert.True(overlapAfter.R > 190 && overlapAfter.G < 130, $"The tapped berry card should be in front, got {overlapAfter}.");

        // The cuckoo box tapped: its bird is out a moment later, and its door clicks open and shut.
        var noBird = Find(first, Bird, 780, 880, 70, 180);
        var bird = Find(Read(flight), Bird, 780, 880, 70, 180);
        Assert.True(noBird.Count < 20 && bird.Count > 200, $"The bird should pop out when tapped: {noBird} then {bird}.");
        var loud = LoudFrames(sound);
        // Silence up to here, after the last tap's release at 25, shows that the later sounds
        // answer the taps and are not a steady background.
        Assert.DoesNotContain(loud, f => f < 30);
        Assert.Contains(loud, f => f >= 30 && f < 40);
        Assert.Contains(loud, f => f >= 75 && f < 85);
        Assert.Contains(loud, f => f >= 95 && f < 115); // the toy's landing

        // Mid-flight the toy is high above the table and lies along its path, its trail below it.
        var restHead = Find(first, ToyHead, 330, 480, 340, 470);
        var restCoil = Find(first, Coil, 330, 480, 380, 520);
        var head = Find(Read(flight), ToyHead, 280, 950, 0, 470);
        // Starting 40 rows below the middle of the head keeps most of its yellow out of the
        // trail's count.
        var trail = Find(Read(flight), Trail, 280, 920, (int)head.Y + 40, 600);
        // Rows count from the top, so a smaller Y is higher up.
        Assert.True(head.Count > 1000 && head.Y < restHead.Y - 80 && head.X > restHead.X + 60, $"The toy should be in the air: {restHead} then {head}.");
        var coil = Find(Read(flight), Coil, (int)head.X - 200, (int)head.X + 200, (int)head.Y - 200, (int)head.Y + 200);
        // More distance across than down between coil and head means the toy leans over 45 degrees
        // from upright.
        Assert.True(Math.Abs(coil.X - head.X) > Math.Abs(coil.Y - head.Y), $"The toy should tilt along its flight: head {head}, coil {coil}; upright {restHead}, {restCoil}.");
        Assert.True(trail.Count > 300, $"The arc should show below the toy: {trail}.");

        // Landed: in the basket, squashed, the trail gone, the plant bent by the landing.
        var shot = Read(landed);
        var inBasket = Find(shot, ToyHead, 980, 1220, 440, 640);
        Assert.True(inBasket.Count > 1000, $"The toy should sit in the basket: {inBasket}.");
        // Aspect is width over height, so a squashed toy must be over 8 percent wider for its
        // height than at rest.
        Assert.True(inBasket.Aspect > restHead.Aspect * 1.08, $"The toy should be squashed: {inBasket} against {restHead}.");
        var leftOver = Find(shot, Trail, 280, 920, 0, 560);
        Assert.True(leftOver.Count < 50, $"The trail should be gone after the landing: {leftOver}.");
        var kicked = Find(shot, Leaf, 760, 980, 260, 450);
        Assert.True(Math.Abs(kicked.X - restLeaves.X) > 6, $"The landing should bend the plant: {restLeaves} then {kicked}.");
    }
}
