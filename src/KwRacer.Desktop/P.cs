namespace KwRacer.Desktop; internal static class Placeholder {}
