"""Shared python of extract-icons.sh and extract-ui-icons.sh: reads the installed
@iconify-json/noto package and its list files."""
import json, os, sys


def rows(listing):
    """The tab-separated fields of each line of a list file, skipping blanks and comments."""
    for line in open(listing, encoding="utf-8"):
        line = line.rstrip("\n")
        if not line or line.startswith("#"):
            continue
        yield line.split("\t")


class Noto:
    def __init__(self, pkg, prog):
        self.prog = prog  # prefix of error messages, the calling script's name
        self.data = json.load(open(os.path.join(pkg, "icons.json")))
        self.chars = json.load(open(os.path.join(pkg, "chars.json")))

    def lookup(self, codepoints):
        # Lists may keep the emoji presentation selector that the package leaves out.
        for key in (codepoints, codepoints.replace("-fe0f", "")):
            if key in self.chars:
                return self.chars[key]
        sys.exit(f"{self.prog}: code point {codepoints} is not in the package")

    def named(self, codepoints, expected):
        """The icon name of a code point, which must be the one the list expects: a package
        update that maps a code point to another picture then stops the run."""
        name = self.lookup(codepoints)
        if name != expected:
            sys.exit(f"{self.prog}: {codepoints} is '{name}' in the package, not '{expected}'")
        return name

    def svg(self, name):
        data = self.data
        if name in data["icons"]:
            icon = data["icons"][name]
        else:
            # Only plain aliases are followed; a rotated or flipped one would need transforms.
            alias = data.get("aliases", {}).get(name)
            if alias is None or set(alias) - {"parent"}:
                sys.exit(f"{self.prog}: icon {name} is missing or a transformed alias")
            icon = data["icons"][alias["parent"]]
        w = icon.get("width", data.get("width", 16))
        h = icon.get("height", data.get("height", 16))
        left, top = icon.get("left", 0), icon.get("top", 0)
        return ('<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" '
                f'width="{w}" height="{h}" viewBox="{left} {top} {w} {h}">{icon["body"]}</svg>')
