using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using TovBasic.SDK;

namespace TovBasic.Common;

/// <summary>Small shared tools: device identity and address, MD5 text digests, random picks, geometry, texture rescaling.</summary>
public static class CommonTool
{
    private static string? __MachineID;

    /// <summary>The first IPv4 address of this host's name, dotted; "" (with a warning) when it has none.</summary>
    public static string LocalIPStr() => LocalIPv4()?.ToString() ?? "";

    /// <summary>The same address as a number, first octet in the lowest byte; 0 when there is none.</summary>
    public static uint LocalIPUInt()
    {
        var ip = LocalIPv4();
        return ip is null ? 0u : BinaryPrimitives.ReadUInt32LittleEndian(ip.GetAddressBytes());
    }

    /// <summary>The network operator, as the device reports it.</summary>
    public static string GetOperators() => TovSDK.Ins.GetOperators();

    /// <summary>The phone's brand, as the device reports it.</summary>
    public static string GetPhoneBrand() => TovSDK.Ins.GetPhoneBrand();

    /// <summary>The operating system's description.</summary>
    public static string GetOsVersion() => SystemInfo.OperatingSystem;

    /// <summary>The device identity sent to servers: the MD5 text of the device identifier, fixed for the run.</summary>
    public static string GetMachineID() => __MachineID ??= GetMD5String(SystemInfo.DeviceUniqueIdentifier);

    /// <summary>MD5 of the ASCII bytes of <paramref name="strText"/> as 32 lower-case hexadecimal digits (null counts as "").</summary>
    public static string GetMD5String(string? strText)
        => Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(strText ?? "")));

    /// <summary>The bytes as ASCII text; with <paramref name="istrim"/>, NUL characters at both ends removed.</summary>
    public static string ByteToString(byte[]? bytes, bool istrim)
    {
        if (bytes is null) return "";
        var text = Encoding.ASCII.GetString(bytes);
        return istrim ? text.Trim('\0') : text;
    }

    /// <summary>
    /// <paramref name="source"/> resampled bilinearly to the given size; the source itself when it has that size already
    /// (or, with an error line, when the size is not positive).
    /// </summary>
    public static Texture2D? ScaleTexure(Texture2D? source, int targetW, int targetH)
    {
        if (source is null) return null;
        if (source.Width == targetW && source.Height == targetH) return source;
        if (targetW <= 0 || targetH <= 0 || source.Width == 0 || source.Height == 0)
        {
            Log.Error("CommonTool.ScaleTexure: cannot scale " + source.Width + "x" + source.Height + " to " + targetW + "x" + targetH);
            return source;
        }
        var result = new Texture2D(targetW, targetH) { Name = source.Name };
        var src = source.Pixels;
        var dst = result.Pixels;
        int sw = source.Width, sh = source.Height;
        for (int y = 0; y < targetH; y++)
        {
            // Sample at the pixel's lower-left corner (x / w, y / h with y counted up from the bottom),
            // between source texel centres, edges clamped. Rows run top-down here, so that corner
            // lies (y + 1) / h from the top.
            float fy = (float)(y + 1) / targetH * sh - 0.5f;
            int y0 = (int)MathF.Floor(fy);
            float ty = fy - y0;
            int r0 = Math.Clamp(y0, 0, sh - 1) * sw, r1 = Math.Clamp(y0 + 1, 0, sh - 1) * sw;
            for (int x = 0; x < targetW; x++)
            {
                float fx = (float)x / targetW * sw - 0.5f;
                int x0 = (int)MathF.Floor(fx);
                float tx = fx - x0;
                int c0 = Math.Clamp(x0, 0, sw - 1), c1 = Math.Clamp(x0 + 1, 0, sw - 1);
                int o = (y * targetW + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    float top = src[(r0 + c0) * 4 + k] + (src[(r0 + c1) * 4 + k] - src[(r0 + c0) * 4 + k]) * tx;
                    float bottom = src[(r1 + c0) * 4 + k] + (src[(r1 + c1) * 4 + k] - src[(r1 + c0) * 4 + k]) * tx;
                    dst[o + k] = (byte)Math.Clamp(MathF.Round(top + (bottom - top) * ty), 0f, 255f);
                }
            }
        }
        result.MarkChanged();
        return result;
    }

    /// <summary><paramref name="count"/> distinct numbers from [0, <paramref name="value"/>) in random order.</summary>
    public static int[] RandomNums(int value, int count) => RandomNums(0, value, count);

    /// <summary>
    /// <paramref name="count"/> distinct numbers from [<paramref name="startv"/>, <paramref name="endv"/>) in random order;
    /// a count larger than the range gives the whole range (with a warning).
    /// </summary>
    public static int[] RandomNums(int startv, int endv, int count)
    {
        int n = Math.Max(0, endv - startv);
        if (count > n)
        {
            Log.Warning("CommonTool.RandomNums: " + count + " distinct numbers asked from a range of " + n);
            count = n;
        }
        if (count <= 0) return Array.Empty<int>();
        var work = new int[n];
        for (int i = 0; i < n; i++) work[i] = i;
        var result = new int[count];
        for (int j = 0; j < count; j++)
        {
            int k = GlobalRandom.Range(0, n - j);
            result[j] = startv + work[k];
            work[k] = work[n - j - 1];
        }
        return result;
    }

    /// <summary>An index into <paramref name="arr"/> drawn with its values as weights; zero weights are never drawn while one is positive. -1 for no array.</summary>
    public static int RandomNumArr(int[]? arr)
    {
        if (arr is null || arr.Length == 0)
        {
            Log.Error("CommonTool.RandomNumArr: no weights given");
            return -1;
        }
        long total = 0;
        foreach (var w in arr) total += w;
        long a = total <= int.MaxValue ? GlobalRandom.Range(0, (int)Math.Max(0, total)) : Random.Shared.NextInt64(total);
        long sum = 0;
        for (int i = 0; i < arr.Length; i++)
        {
            sum += arr[i];
            if (a < sum) return i;
        }
        return arr.Length - 1;
    }

    /// <summary>Where the line through <paramref name="point"/> along <paramref name="direct"/> meets the plane; infinite or NaN when they are parallel.</summary>
    public static Vector3 PointOfLineAndPlane(Vector3 point, Vector3 direct, Vector3 planeNormal, Vector3 planePoint)
    {
        var d = Vector3.Normalize(direct);
        float t = Vector3.Dot(planePoint - point, planeNormal) / Vector3.Dot(d, planeNormal);
        return point + d * t;
    }

    private static IPAddress? LocalIPv4()
    {
        try
        {
            foreach (var ip in Dns.GetHostEntry(Dns.GetHostName()).AddressList)
                if (ip.AddressFamily == AddressFamily.InterNetwork) return ip;
        }
        catch (SocketException) { }
        Log.Warning("CommonTool: this host has no IPv4 address");
        return null;
    }
}
