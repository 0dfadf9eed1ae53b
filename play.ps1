# Plays the game on Windows: publishes it once, ahead-of-time compiled, into .play\ and starts it from there; it
# publishes again only when a source, project or data file has changed since. Options after it go to the game.
$ErrorActionPreference = 'Stop'
$root = $PSScriptRoot
$out = Join-Path $root '.play'
$rid = if ([System.Runtime.InteropServices.RuntimeInformation]::OSArchitecture -eq 'Arm64') { 'win-arm64' } else { 'win-x64' }
$files = Get-ChildItem -Path (Join-Path $root 'src') -Recurse -File -Include *.cs, *.csproj, *.props, *.targets, *.json, *.csv |
    Where-Object { $_.FullName -notmatch '[\\/](bin|obj)[\\/]' } | Sort-Object FullName
$sha = [System.Security.Cryptography.SHA256]::Create()
# one call hashes every file, in the order given
$text = (Get-FileHash -LiteralPath @($files.FullName) -Algorithm SHA256 | ForEach-Object { $_.Path.Substring($root.Length) + ' ' + $_.Hash }) -join "`n"
$sources = $rid + ' ' + [System.BitConverter]::ToString($sha.ComputeHash([System.Text.Encoding]::UTF8.GetBytes($text)))
$stamp = Join-Path $out '.sources'
$exe = Join-Path $out 'mofurin-gacha.exe'
if (-not (Test-Path $exe) -or -not (Test-Path $stamp) -or (Get-Content $stamp -Raw) -ne $sources) {
    Write-Host "play: publishing the game for $rid into .play\ (once, and again after a change)..."
    if (Test-Path $out) { Remove-Item -Recurse -Force $out }
    dotnet publish (Join-Path $root 'src/Mofurin.Desktop') -c Release -r $rid --self-contained false -p:PublishReadyToRun=true -o $out -nologo -v quiet
    if ($LASTEXITCODE -ne 0) { exit $LASTEXITCODE }
    Set-Content -Path $stamp -Value $sources -NoNewline
}
& $exe @args
exit $LASTEXITCODE
